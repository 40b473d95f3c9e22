using System.Diagnostics;
using System.Text;
using StbImageSharp;

namespace Quorvane.Desktop.Tests;

/// <summary>
/// The real desktop client as a process in a window (needs a display, e.g. under xvfb-run). Every run gets its
/// own QUORVANE_HOME, so settings, credentials and the embedded service's data never touch the user's files.
/// </summary>
internal sealed class DesktopProcess : IDisposable
{
    private static readonly string DesktopDll = Path.Combine(AppContext.BaseDirectory, "Quorvane.Desktop.dll");

    /// <summary>A hung window must not hang the suite; this is a guard, not a speed check.</summary>
    private static readonly TimeSpan Guard = TimeSpan.FromMinutes(3);

    private readonly Process _process;
    private readonly StringBuilder _log = new();
    private readonly bool _ownHome;

    private DesktopProcess(Process process, string home, bool ownHome)
    {
        _process = process;
        Home = home;
        _ownHome = ownHome;
    }

    public string Home { get; }

    public int Id => _process.Id;

    public string Log
    {
        get { lock (_log) return _log.ToString(); }
    }

    public static void SkipWithoutDisplay() =>
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");

    /// <summary>Starts the client; <paramref name="home"/> null makes a fresh one that <see cref="Dispose"/> removes.</summary>
    public static DesktopProcess Start(IEnumerable<string> args, string? home = null, Dictionary<string, string>? env = null)
    {
        SkipWithoutDisplay();
        var ownHome = home == null;
        home ??= Directory.CreateTempSubdirectory("qv-home").FullName;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(DesktopDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["QUORVANE_HOME"] = home;
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        var p = new DesktopProcess(new Process { StartInfo = psi }, home, ownHome);
        p._process.OutputDataReceived += (_, e) => p.Append(e.Data);
        p._process.ErrorDataReceived += (_, e) => p.Append(e.Data);
        p._process.Start();
        p._process.BeginOutputReadLine();
        p._process.BeginErrorReadLine();
        return p;
    }

    private void Append(string? line)
    {
        if (line == null) return;
        lock (_log) _log.AppendLine(line);
    }

    /// <summary>Waits until the log holds <paramref name="text"/> (or the process ended).</summary>
    public bool WaitForLog(string text)
    {
        Quorvane.TestSupport.Polling.TryUntil(() => Log.Contains(text, StringComparison.Ordinal) || _process.HasExited, Guard, pollMilliseconds: 50);
        return Log.Contains(text, StringComparison.Ordinal);
    }

    /// <summary>Waits for the exit; returns its code.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(Guard))
        {
            _process.Kill(true);
            Assert.Fail("desktop client did not exit\n" + Log);
        }
        _process.WaitForExit(); // flushes the redirected output
        return _process.ExitCode;
    }

    /// <summary>Asks the client to close the way a desktop session does (SIGTERM).</summary>
    public void Terminate()
    {
        using var kill = Process.Start("kill", ["-TERM", Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(true);
        _process.Dispose();
        if (_ownHome)
        {
            try { Directory.Delete(Home, true); }
            catch (IOException) { }
        }
    }

    public sealed record Shot(int ExitCode, string Log, ImageResult? Image, string Home);

    /// <summary>
    /// Runs the client to a screenshot from a fresh home whose settings take any price change: a scripted
    /// bet on a live match must not stop at "Accept changes" when a price moves between two presses.
    /// </summary>
    public static Shot BettingScreenshot(string args, string? keepPng = null)
    {
        var home = Directory.CreateTempSubdirectory("qv-home").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(home, "config"));
            File.WriteAllText(Path.Combine(home, "config", "settings.json"),
                $$"""{"{{Quorvane.Client.Betting.PriceChanges.Key}}": {{(int)Quorvane.Client.Betting.PriceChangeMode.AcceptAny}}}""");
            return Screenshot(args, home, keepPng: keepPng);
        }
        finally
        {
            try { Directory.Delete(home, true); }
            catch (IOException) { }
        }
    }

    /// <summary>Runs the client to a screenshot; the home stays for inspection when given.</summary>
    /// <remarks>
    /// With QUORVANE_KEEP_SHOTS set to a folder every screenshot is kept there, named after the test and its
    /// arguments, so the shots of two builds can be compared picture by picture.
    /// </remarks>
    public static Shot Screenshot(string args, string? home = null, Dictionary<string, string>? env = null, string? keepPng = null,
        [System.Runtime.CompilerServices.CallerMemberName] string caller = "")
    {
        keepPng ??= KeptShot(caller, args);
        var png = keepPng ?? Path.Combine(Path.GetTempPath(), $"qv-shot-{Guid.NewGuid():N}.png");
        var list = args.Split(' ', StringSplitOptions.RemoveEmptyEntries).Concat(["--screenshot", png]);
        using var p = Start(list, home, env);
        var code = p.WaitForExit();
        ImageResult? image = null;
        if (File.Exists(png))
        {
            using (var s = File.OpenRead(png)) image = ImageResult.FromStream(s, ColorComponents.RedGreenBlue);
            if (keepPng == null) File.Delete(png);
        }
        return new Shot(code, p.Log, image, p.Home);
    }

    private static string? KeptShot(string caller, string args)
    {
        if (Environment.GetEnvironmentVariable("QUORVANE_KEEP_SHOTS") is not { Length: > 0 } folder) return null;
        Directory.CreateDirectory(folder);
        var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(args)))[..10];
        return Path.Combine(folder, $"{caller}-{hash}.png");
    }

    public static (int R, int G, int B) Pixel(ImageResult img, int x, int y)
    {
        var i = (y * img.Width + x) * 3;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    public static int CountNear(ImageResult img, (int R, int G, int B) c, int tolerance)
    {
        var n = 0;
        for (var i = 0; i < img.Data.Length; i += 3)
            if (Math.Abs(img.Data[i] - c.R) <= tolerance && Math.Abs(img.Data[i + 1] - c.G) <= tolerance && Math.Abs(img.Data[i + 2] - c.B) <= tolerance)
                n++;
        return n;
    }
}
