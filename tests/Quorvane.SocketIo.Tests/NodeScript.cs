/*
 * Starts node on an interop script and turns its standard output into a queue of JSON results.
 * Process callbacks fill the channel and the stderr list in the background, while the test takes
 * results in order with NextAsync and then checks ExitCodeAsync. Call SkipUnlessAvailable before
 * Start, which relies on node being found, and dispose the object so that no script outlives its
 * test.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Threading.Channels;

namespace Quorvane.SocketIo.Tests;

/// <summary>Runs a script of tests/interop with node and reads its JSON lines.</summary>
public sealed class NodeScript : IDisposable
{
    private readonly Process _process;
    private readonly Channel<JsonElement> _lines = Channel.CreateUnbounded<JsonElement>();
    private readonly List<string> _stderr = [];

    private NodeScript(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) =>
        {
            // Lines that don't start with "{" are dropped, so a script may print plain text too.
            // Null data marks the end of the output; completing the channel then makes a waiting
            // NextAsync fail at once instead of after its timeout.
            if (e.Data is { Length: > 0 } line && line.StartsWith('{')) _lines.Writer.TryWrite(TestHost.Json(line));
            else if (e.Data == null) _lines.Writer.TryComplete();
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (_stderr) _stderr.Add(e.Data);
        };
        // Reading begins only after both handlers are attached, so no early line is lost.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, so this works whatever the
    /// current directory is. It holds for callers in this folder: ".." steps from there to tests,
    /// then into interop.
    /// </summary>
    public static string InteropDirectory([CallerFilePath] string thisFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", "interop"));

    /// <summary>Skips the test when node or the interop packages are not installed (CI installs both).</summary>
    public static void SkipUnlessAvailable()
    {
        Skip.If(FindNode() == null, "node is not installed");
        Skip.IfNot(Directory.Exists(Path.Combine(InteropDirectory(), "node_modules", "socket.io-client")),
            "tests/interop/node_modules is missing (run npm ci there)");
    }

    private static string? FindNode() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(dir => Path.Combine(dir, "node")).FirstOrDefault(File.Exists);

    public static NodeScript Start(string script, params string[] args)
    {
        var info = new ProcessStartInfo(FindNode()!)
        {
            WorkingDirectory = InteropDirectory(),
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(script);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        return new NodeScript(Process.Start(info)!);
    }

    /// <summary>The next JSON line the script printed.</summary>
    public async Task<JsonElement> NextAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            return await _lines.Reader.ReadAsync(timeout.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or ChannelClosedException)
        {
            // A timeout and an ended script both arrive here, and the collected stderr usually
            // tells them apart.
            throw new Xunit.Sdk.XunitException("node printed no further result. stderr: " + Stderr);
        }
    }

    /// <summary>Waits for the script to end and returns its exit code.</summary>
    public async Task<int> ExitCodeAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await _process.WaitForExitAsync(timeout.Token);
        return _process.ExitCode;
    }

    public string Stderr
    {
        get
        {
            lock (_stderr) return string.Join('\n', _stderr);
        }
    }

    public void Dispose()
    {
        // Kills child processes as well, for a test that failed while its script was still
        // running.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
