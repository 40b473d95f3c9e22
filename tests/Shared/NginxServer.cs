/*
 * Runs a throwaway nginx for tests that need a real one. Start writes a main configuration and the
 * caller's site file into a new temporary folder, launches nginx on a free port and returns once
 * the port accepts connections. The instance then owns both the process and the folder, and
 * Dispose ends the one before deleting the other.
 */
using System.Diagnostics;
using System.Globalization;

namespace Quorvane.TestSupport;

/// <summary>
/// A private nginx (Debian's package) in the foreground on a free loopback port, with every file it
/// writes in a temporary folder; stopped and removed on dispose.
/// </summary>
internal sealed class NginxServer : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private NginxServer(Process process, int port, string folder)
    {
        _process = process;
        Port = port;
        _folder = folder;
    }

    public int Port { get; }

    public string Url => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>Null when nginx is not installed (`.ci/run` installs it).</summary>
    public static string? Program => ChildServers.Find("nginx", "/usr/sbin", "/usr/local/sbin", "/usr/bin");

    /// <summary>Starts nginx with an http{}-level site file; <paramref name="site"/> gets the port to listen on.</summary>
    public static NginxServer Start(Func<int, string> site)
    {
        var program = Program ?? throw new InvalidOperationException("nginx is not installed (apt-get install nginx)");
        Exception? last = null;
        // The free port is released before nginx binds it, so another program can take it in
        // between. Each attempt therefore uses a new port and folder and calls the site function
        // again.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            int port = ChildServers.FreePort();
            var folder = Directory.CreateTempSubdirectory("quorvane-nginx-").FullName;
            File.WriteAllText(Path.Combine(folder, "site.conf"), site(port));
            // With two dollar signs only doubled braces insert values; single braces belong to
            // nginx's syntax. Without daemon and master process, the process started here is the
            // server itself, so HasExited and Kill act on it directly.
            File.WriteAllText(Path.Combine(folder, "nginx.conf"), $$"""
                daemon off;
                master_process off;
                worker_processes 1;
                pid {{folder}}/nginx.pid;
                error_log {{folder}}/error.log warn;
                events { worker_connections 1024; }
                http {
                    access_log off;
                    client_body_temp_path {{folder}}/body;
                    proxy_temp_path {{folder}}/proxy;
                    fastcgi_temp_path {{folder}}/fastcgi;
                    uwsgi_temp_path {{folder}}/uwsgi;
                    scgi_temp_path {{folder}}/scgi;
                    include {{folder}}/site.conf;
                }
                """);
            var process = ChildServers.StartDrained(program, new[] { "-p", folder, "-c", Path.Combine(folder, "nginx.conf"), "-e", Path.Combine(folder, "error.log") });
            var server = new NginxServer(process, port, folder);
            // Waiting also ends when nginx exits, so a failed bind leads to the next attempt at
            // once instead of after 20 seconds; the second HasExited check tells the two endings
            // apart.
            if (Polling.TryUntil(() => process.HasExited || ChildServers.Accepts(port), TimeSpan.FromSeconds(20), pollMilliseconds: 20) && !process.HasExited)
                return server;
            // The log has to be read before Dispose, which deletes the folder holding it.
            last = new InvalidOperationException($"nginx did not start on port {port}: {server.ErrorLog}");
            server.Dispose();
        }
        throw last!;
    }

    /// <summary>What nginx logged (warnings and errors).</summary>
    public string ErrorLog
    {
        get
        {
            try
            {
                return File.ReadAllText(Path.Combine(_folder, "error.log"));
            }
            catch (IOException)
            {
                return "";
            }
        }
    }

    /// <summary>
    /// Waits up to 10 seconds for the exit so that nginx no longer writes to the folder being
    /// deleted. A second call does no harm: the released process raises InvalidOperationException
    /// and the missing folder an IOException, both swallowed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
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
