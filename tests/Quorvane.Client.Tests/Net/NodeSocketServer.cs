/*
 * Runs a Socket.IO server as a child node process that tests can start, kill and restart. Start
 * picks a port and calls Restart, which launches the script and returns once it has printed its
 * LISTENING line. The port is fixed for the life of the object, so a client keeps the same URL
 * across a restart. Tests call SkipUnlessAvailable first, because launching assumes that node and
 * its packages are present.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;

namespace Quorvane.Client.Tests.Net;

/// <summary>The official Socket.IO server (tests/interop/client-conn-server.mjs) in a node process.</summary>
internal sealed class NodeSocketServer : IDisposable
{
    /// <summary>
    /// Null while no server is running; it is set only after the server has reported that it
    /// listens.
    /// </summary>
    private Process? _process;

    private NodeSocketServer(int port, int pingIntervalMs, int pingTimeoutMs)
    {
        Port = port;
        PingIntervalMs = pingIntervalMs;
        PingTimeoutMs = pingTimeoutMs;
    }

    public int Port { get; }
    public int PingIntervalMs { get; }
    public int PingTimeoutMs { get; }
    public string Url => $"http://127.0.0.1:{Port}/socket.io/";

    /// <summary>
    /// The compiler fills in the path of the calling source file, so the folder is found from the
    /// source tree and not from the build output. From tests/Quorvane.Client.Tests/Net, two steps
    /// up and then interop gives tests/interop.
    /// </summary>
    public static string InteropFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "interop"));

    /// <summary>Skips the test when node or the interop packages are missing.</summary>
    public static void SkipUnlessAvailable()
    {
        Skip.IfNot(Directory.Exists(Path.Combine(InteropFolder(), "node_modules", "socket.io")), "tests/interop/node_modules is missing (npm install)");
        Skip.IfNot(FindNode() != null, "node is not installed");
    }

    public static NodeSocketServer Start(int pingIntervalMs = 300, int pingTimeoutMs = 300, int? port = null)
    {
        var server = new NodeSocketServer(port ?? FreePort(), pingIntervalMs, pingTimeoutMs);
        server.Restart();
        return server;
    }

    public static int FreePort()
    {
        // Port 0 asks the system to choose a free port; the listener is then stopped so that node
        // can bind the number.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Starts (again) on the same port.</summary>
    public void Restart()
    {
        // On the first start this does nothing; on a later one it ends the old process and so
        // releases the port.
        Kill();
        var psi = new ProcessStartInfo(FindNode()!, ["client-conn-server.mjs", Port.ToString(), PingIntervalMs.ToString(), PingTimeoutMs.ToString()])
        {
            WorkingDirectory = InteropFolder(),
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(psi) ?? throw new InvalidOperationException("node did not start");
        // Error output is read and thrown away, because a full pipe would block the node process.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var ready = process.StandardOutput.ReadLineAsync();
        // Three outcomes count as failure: no line within 30 seconds, a null line because the
        // output ended, or a line with another beginning. The process is then killed before the
        // exception leaves, as no field refers to it yet.
        if (!ready.Wait(TimeSpan.FromSeconds(30)) || ready.Result == null || !ready.Result.StartsWith("LISTENING", StringComparison.Ordinal))
        {
            process.Kill(true);
            throw new InvalidOperationException("node server did not report LISTENING: " + (ready.IsCompleted ? ready.Result : "(no line)"));
        }
        _process = process;
    }

    /// <summary>Kills the process: the TCP connections drop without a close frame.</summary>
    public void Kill()
    {
        var process = _process;
        // Clearing the field first makes a repeated Kill, or Dispose after Kill, do nothing.
        _process = null;
        if (process == null) return;
        try
        {
            if (!process.HasExited) process.Kill(true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }

    public void Dispose() => Kill();

    private static string? FindNode()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        // The folders are searched in PATH order and the first match wins; null means that node
        // was not found.
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in new[] { "node", "node.exe" })
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }
}
