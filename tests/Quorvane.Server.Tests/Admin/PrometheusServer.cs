using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Admin;

/// <summary>
/// A private Prometheus (Debian's <c>prometheus</c> package; <c>.ci/run</c> installs it) on a free loopback
/// port, scraping one target every second, read back through its query API. Stopped and removed on dispose.
/// </summary>
internal sealed class PrometheusServer : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;
    private readonly HttpClient _http;

    private PrometheusServer(Process process, string folder, int port)
    {
        _process = process;
        _folder = folder;
        _http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
    }

    /// <summary>The program, or a failure that says what to install: a missing package must not pass quietly.</summary>
    public static string Program => ChildServers.Find("prometheus", "/usr/bin", "/usr/local/bin")
        ?? throw new Xunit.Sdk.XunitException("prometheus is not installed: apt-get install prometheus (.ci/run installs it)");

    /// <param name="target">host:port of the "/metrics" to scrape.</param>
    public static PrometheusServer Start(string target)
    {
        var program = Program;
        Exception? last = null;
        for (int attempt = 0; attempt < 5; attempt++)
        {
            int port = ChildServers.FreePort();
            var folder = Directory.CreateTempSubdirectory("quorvane-prometheus-").FullName;
            var config = Path.Combine(folder, "prometheus.yml");
            File.WriteAllText(config, $"""
                global:
                  scrape_interval: 1s
                  scrape_timeout: 1s
                scrape_configs:
                  - job_name: quorvane
                    metrics_path: /metrics
                    static_configs:
                      - targets: ["{target}"]
                """);
            var process = ChildServers.StartDrained(program, new[] { "--config.file=" + config, "--storage.tsdb.path=" + Path.Combine(folder, "data"),
                         "--web.listen-address=127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) });
            var server = new PrometheusServer(process, folder, port);
            if (Polling.TryUntil(() => process.HasExited || ChildServers.Accepts(port), TimeSpan.FromSeconds(30), pollMilliseconds: 50) && !process.HasExited)
                return server;
            last = new InvalidOperationException($"prometheus did not listen on port {port}");
            server.Dispose();
        }
        throw last!;
    }

    /// <summary>The samples of an instant query: each series' labels and value.</summary>
    public async Task<List<(Dictionary<string, string> Labels, double Value)>> QueryAsync(string query)
    {
        using var answer = await _http.GetAsync(new Uri("/api/v1/query?query=" + Uri.EscapeDataString(query), UriKind.Relative));
        // Until its storage is open Prometheus answers 503 with plain text: nothing to read yet.
        if (answer.StatusCode == System.Net.HttpStatusCode.ServiceUnavailable) return [];
        using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        if (doc.RootElement.GetProperty("status").GetString() != "success") throw new InvalidOperationException("query failed: " + query);
        return doc.RootElement.GetProperty("data").GetProperty("result").EnumerateArray().Select(r => (
            r.GetProperty("metric").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? ""),
            double.Parse(r.GetProperty("value")[1].GetString()!, CultureInfo.InvariantCulture))).ToList();
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.Dispose();
        _http.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Best effort.
        }
    }
}
