using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Quorvane.TestSupport;

/// <summary>
/// A private redis-server on a free loopback port with persistence off, stopped (and its folder
/// removed) on dispose. <see cref="Kill"/> ends it at once, as a crash would; <see cref="Restart"/> starts it
/// again, empty, on the same port.
/// </summary>
internal sealed class RedisServer : IDisposable
{
    private Process _process;
    private readonly string _folder;

    private RedisServer(Process process, int port, string folder)
    {
        _process = process;
        Port = port;
        _folder = folder;
    }

    public int Port { get; }

    /// <summary>A StackExchange.Redis configuration string for this server.</summary>
    public string Configuration => $"127.0.0.1:{Port},abortConnect=false";

    /// <summary>Null when redis-server is not installed (`.ci/run` installs it).</summary>
    public static string? Program => ChildServers.Find("redis-server", "/usr/bin", "/usr/local/bin");

    public static RedisServer Start()
    {
        Exception? last = null;
        for (int attempt = 0; attempt < 5; attempt++)
        {
            int port = ChildServers.FreePort();
            var folder = Directory.CreateTempSubdirectory("quorvane-redis-").FullName;
            var process = Launch(port, folder);
            var server = new RedisServer(process, port, folder);
            if (Polling.TryUntil(() => process.HasExited || server.Ping(), TimeSpan.FromSeconds(20), pollMilliseconds: 20) && !process.HasExited)
                return server;
            last = new InvalidOperationException($"redis-server did not answer on port {port}");
            server.Dispose();
        }
        throw last!;
    }

    private static Process Launch(int port, string folder)
    {
        var program = Program ?? throw new InvalidOperationException("redis-server is not installed (apt-get install redis-server)");
        var process = ChildServers.StartDrained(program, new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1",
                     "--save", "", "--appendonly", "no", "--dir", folder, "--daemonize", "no", "--protected-mode", "yes" });
        return process;
    }

    /// <summary>Kills the server and starts it again on the same port, with nothing in it (no persistence).</summary>
    public void Restart()
    {
        Kill();
        _process.Dispose();
        for (int attempt = 0; ; attempt++)
        {
            _process = Launch(Port, _folder);
            if (Polling.TryUntil(() => _process.HasExited || Ping(), TimeSpan.FromSeconds(20), pollMilliseconds: 20) && !_process.HasExited) return;
            // The old server's port may linger for a moment.
            if (attempt == 4) throw new InvalidOperationException($"redis-server did not start again on port {Port}");
            Kill();
            _process.Dispose();
        }
    }

    /// <summary>SIGSTOP: the server keeps its connections and keys but answers nothing until <see cref="Continue"/>.</summary>
    public void Freeze() => ChildServers.Run("kill", ["-STOP", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

    /// <summary>SIGCONT: a frozen server answers again.</summary>
    public void Continue() => ChildServers.Run("kill", ["-CONT", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

    /// <summary>True when the server answers PING.</summary>
    public bool Ping()
    {
        try
        {
            using var client = new TcpClient("127.0.0.1", Port);
            var stream = client.GetStream();
            stream.Write("PING\r\n"u8);
            var buffer = new byte[16];
            // The reply "+PONG" and its line end take 7 bytes, well within the buffer. A closed
            // connection reads 0 bytes, which gives false.
            int n = stream.Read(buffer);
            return Encoding.ASCII.GetString(buffer, 0, n).StartsWith("+PONG", StringComparison.Ordinal);
        }
        catch (SocketException)
        {
            // A refused connection is normal while the server is still starting, so it counts as
            // "not yet" and polling goes on.
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Ends the server at once.</summary>
    public void Kill()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
            // Waits up to 10 seconds for the process to be gone, so callers can go on to delete
            // its folder or expect its connections to drop.
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        // On a second call the disposed process makes Kill's check throw
        // InvalidOperationException, and the missing folder raises an IOException; both are
        // swallowed.
        Kill();
        _process.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
