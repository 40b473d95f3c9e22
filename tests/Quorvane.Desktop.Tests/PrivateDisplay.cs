using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Quorvane.Desktop.Tests;

/// <summary>
/// An X display of its own (a private Xvfb), so a test can move the one pointer and click with xdotool
/// without other windows of a parallel test stacking over its window; reads the window's pixels back.
/// </summary>
internal sealed partial class PrivateDisplay : IDisposable
{
    private readonly Process _server;
    private readonly nint _display;

    private PrivateDisplay(Process server, string name, nint display)
    {
        _server = server;
        Name = name;
        _display = display;
    }

    /// <summary>The DISPLAY value, e.g. ":7".</summary>
    public string Name { get; }

    /// <summary>Starts the server; skips the test when Xvfb or xdotool is not installed.</summary>
    public static PrivateDisplay Start()
    {
        Skip.IfNot(OnPath("Xvfb") && OnPath("xdotool"), "Xvfb and xdotool are needed (.ci/run installs them)");
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -terminate: the server ends with its last client, so a test host that dies takes it along.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-terminate" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        if (!int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            server.Kill();
            throw new Xunit.Sdk.XunitException($"Xvfb gave no display number ({line})");
        }
        var name = ":" + number.ToString(CultureInfo.InvariantCulture);
        IgnoreErrors();
        var display = XOpenDisplay(name);
        if (display == 0)
        {
            server.Kill();
            throw new Xunit.Sdk.XunitException("could not open display " + name);
        }
        return new PrivateDisplay(server, name, display);
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>Runs xdotool on this display; returns its output, failing the test when it fails.</summary>
    public string XdoTool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = Name;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new Xunit.Sdk.XunitException("xdotool hung: " + string.Join(' ', args));
        }
        if (p.ExitCode != 0) throw new Xunit.Sdk.XunitException($"xdotool {string.Join(' ', args)} failed: {error.Result}");
        return output.Result;
    }

    /// <summary>The newest window a process shows with this title; 0 while there is none.</summary>
    public long FindWindow(int pid, string title)
    {
        try
        {
            var ids = XdoTool("search", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "^" + title + "$")
                .Split('\n', StringSplitOptions.RemoveEmptyEntries);
            return ids.Length > 0 && long.TryParse(ids[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var window) ? window : 0;
        }
        catch (Xunit.Sdk.XunitException) { return 0; } // xdotool fails when nothing matches
    }

    /// <summary>The window's pixels in a rectangle of the window, row by row; null when the window is gone.</summary>
    public (int R, int G, int B)[]? Pixels(long window, int x, int y, int width, int height)
    {
        const int ZPixmap = 2;
        var image = XGetImage(_display, (nuint)window, x, y, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
        if (image == 0) return null;
        try
        {
            // XImage (LP64): data at 16, bytes_per_line at 44, bits_per_pixel at 48, red/green/blue masks at 56/64/72.
            var data = Marshal.ReadIntPtr(image, 16);
            var stride = Marshal.ReadInt32(image, 44);
            if (Marshal.ReadInt32(image, 48) != 32) throw new Xunit.Sdk.XunitException("expected a 32-bit visual");
            long r = Marshal.ReadInt64(image, 56), g = Marshal.ReadInt64(image, 64), b = Marshal.ReadInt64(image, 72);
            var result = new (int, int, int)[width * height];
            for (var row = 0; row < height; row++)
                for (var col = 0; col < width; col++)
                {
                    var p = (uint)Marshal.ReadInt32(data, row * stride + col * 4);
                    result[row * width + col] = (Channel(p, r), Channel(p, g), Channel(p, b));
                }
            return result;
        }
        finally
        {
            _ = XFree(Marshal.ReadIntPtr(image, 16));
            _ = XFree(image);
        }
    }

    private static int Channel(uint pixel, long mask)
    {
        var m = (uint)mask;
        if (m == 0) return 0;
        var shift = System.Numerics.BitOperations.TrailingZeroCount(m);
        return (int)((pixel & m) >> shift);
    }

    public void Dispose()
    {
        _ = XCloseDisplay(_display);
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit(10_000);
        _server.Dispose();
    }

    /// <summary>Xlib ends the process on an X error by default; a window that closed while being read is no reason to.</summary>
    private static unsafe void IgnoreErrors() => XSetErrorHandler(&OnError);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnError(nint display, nint error) => 0;

    [LibraryImport("libX11.so.6")]
    private static unsafe partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
