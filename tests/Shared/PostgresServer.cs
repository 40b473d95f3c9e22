using System.Globalization;

namespace Quorvane.TestSupport;

/// <summary>
/// A private PostgreSQL cluster: `initdb` into a temporary folder (as the unprivileged `postgres`
/// user when the tests run as root, which PostgreSQL refuses), `pg_ctl` on a free loopback port,
/// trust authentication for loopback only, stopped and removed on dispose. One shared cluster
/// serves a whole test run (<see cref="Shared"/>); each test takes a fresh database from it.
/// </summary>
internal sealed class PostgresServer : IDisposable
{
    private static readonly Lazy<PostgresServer> SharedServer = new(() =>
    {
        var server = Start(durable: false);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Dispose();
        return server;
    });
    private static int _databases;

    private readonly string _bin;
    private readonly string _folder;
    private bool _stopped;

    private PostgresServer(string bin, string folder, int port)
    {
        _bin = bin;
        _folder = folder;
        Port = port;
    }

    public const string User = "quorvane";

    public int Port { get; }

    /// <summary>The cluster the tests of this process share, started on first use.</summary>
    public static PostgresServer Shared => SharedServer.Value;

    /// <summary>The folder of PostgreSQL's server programs; null when PostgreSQL is not installed (`.ci/run` installs it).</summary>
    public static string? BinFolder
    {
        get
        {
            const string root = "/usr/lib/postgresql";
            if (Directory.Exists(root))
            {
                var newest = Directory.GetDirectories(root)
                    .Select(d => (Dir: d, Version: int.TryParse(Path.GetFileName(d), NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : 0))
                    .Where(d => File.Exists(Path.Combine(d.Dir, "bin", "initdb")))
                    .OrderByDescending(d => d.Version)
                    .Select(d => Path.Combine(d.Dir, "bin"))
                    .FirstOrDefault();
                if (newest is not null) return newest;
            }
            return ChildServers.Find("initdb") is { } initdb ? Path.GetDirectoryName(initdb) : null;
        }
    }

    /// <summary>
    /// Starts a cluster. Not <paramref name="durable"/>: fsync off, for tests that do not crash the
    /// database itself; durable: PostgreSQL's defaults, for benchmarks.
    /// </summary>
    public static PostgresServer Start(bool durable = false)
    {
        var bin = BinFolder ?? throw new InvalidOperationException("PostgreSQL is not installed (apt-get install postgresql)");
        RemoveStale();
        var folder = Directory.CreateTempSubdirectory("quorvane-pg-").FullName;
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        if (ChildServers.IsRoot) ChildServers.Run("chown", ["-R", "postgres:postgres", folder]);
        AsServer(bin, "initdb", ["-D", data, "-U", User, "--auth=trust", "--encoding=UTF8", "--locale=C", "--no-sync"]);
        Exception? last = null;
        for (int attempt = 0; attempt < 5; attempt++)
        {
            int port = ChildServers.FreePort();
            var settings = $"-p {port} -c listen_addresses=127.0.0.1 -k {data} -c max_connections=400 -c shared_buffers=64MB";
            if (!durable) settings += " -c fsync=off -c synchronous_commit=off -c full_page_writes=off";
            try
            {
                AsServer(bin, "pg_ctl", ["-D", data, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "-o", settings, "start"]);
                return new PostgresServer(bin, folder, port);
            }
            catch (InvalidOperationException ex)
            {
                last = ex; // most likely the port was taken meanwhile
            }
        }
        throw new InvalidOperationException("PostgreSQL did not start: " + last?.Message + Log(folder), last);
    }

    /// <summary>Connection string (Npgsql form) for a database of this cluster.</summary>
    public string ConnectionString(string database) =>
        $"Host=127.0.0.1;Port={Port};Username={User};Database={database}";

    /// <summary>Creates a new empty database and returns its connection string.</summary>
    public string CreateDatabase(string prefix = "t")
    {
        var name = $"{prefix}_{Environment.ProcessId}_{Interlocked.Increment(ref _databases)}";
        ChildServers.Run(Path.Combine(_bin, "createdb"), ["-h", "127.0.0.1", "-p", Port.ToString(CultureInfo.InvariantCulture), "-U", User, name]);
        return ConnectionString(name);
    }

    /// <summary>Stops the cluster at once (no checkpoint), as a crash would.</summary>
    public void Kill()
    {
        if (_stopped) return;
        _stopped = true;
        try
        {
            AsServer(_bin, "pg_ctl", ["-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "stop"]);
        }
        catch (InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        Kill();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// A test host the runner ended abruptly leaves its cluster's folder behind (a few GB after a
    /// full run): folders whose server is gone, and that are not being set up right now, are removed.
    /// </summary>
    private static void RemoveStale()
    {
        foreach (var dir in Directory.GetDirectories(Path.GetTempPath(), "quorvane-pg-*"))
        {
            var pidFile = Path.Combine(dir, "data", "postmaster.pid");
            try
            {
                if (File.Exists(pidFile) && int.TryParse(File.ReadLines(pidFile).FirstOrDefault(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                    && Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture)))
                    continue;
                if (Directory.GetCreationTimeUtc(dir) > DateTime.UtcNow.AddMinutes(-10)) continue;
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private static void AsServer(string bin, string program, string[] args)
    {
        var file = Path.Combine(bin, program);
        if (ChildServers.IsRoot) ChildServers.Run("runuser", ["-u", "postgres", "--", file, .. args]);
        else ChildServers.Run(file, args);
    }

    private static string Log(string folder)
    {
        var log = Path.Combine(folder, "server.log");
        return File.Exists(log) ? Environment.NewLine + File.ReadAllText(log) : "";
    }
}
