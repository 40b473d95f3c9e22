/*
 * Runs a Prometheus server against the admin listener and checks the series it has stored, not
 * just the text the service exposes. A guest logs in and places one bet first, so the request and
 * bet counters have something to show. Each query is then repeated until Prometheus returns a
 * result, because scrapes happen on its own schedule.
 */
using Quorvane.Protocol;

namespace Quorvane.Server.Tests.Admin;

[Collection(AdminCollection.Name)]
public sealed class MetricsScrapeTests : AdminService
{
    [Fact]
    public async Task ARealPrometheusScrapesTheServiceSeries()
    {
        var (client, _) = await GuestAsync();
        await using var __ = client;
        int matchId = LiveFootball(1)[0];
        Assert.Equal(0, WireJson.Deserialize<BetResponse>(await DoBetAsync(client, SlipOn(10, matchId)))!.code);
        // Prometheus takes its target as host and port, so the scheme is cut from the URL.
        using var prometheus = PrometheusServer.Start(new Uri(AdminUrl).Authority);

        async Task<List<(Dictionary<string, string> Labels, double Value)>> SeriesAsync(string query)
        {
            List<(Dictionary<string, string>, double)> found = [];
            // The lambda stores each answer in found, so the one that ended the wait is the one
            // returned.
            await WaitUntilAsync(async () => (found = await prometheus.QueryAsync(query)).Count > 0, "Prometheus to hold " + query);
            return found;
        }

        // A service running alone leads itself, and Single also rejects a second series of that
        // name.
        Assert.Equal(1, (await SeriesAsync("quorvane_leader")).Single().Value);
        Assert.True((await SeriesAsync("quorvane_connections")).Single().Value >= 1);
        Assert.Contains(await SeriesAsync("quorvane_requests_total"), s => s.Labels["request"] == WireEvents.Auth && s.Labels["outcome"] == "ok" && s.Value >= 1);
        Assert.True((await SeriesAsync("""quorvane_request_duration_seconds_count{request="doBet"}""")).Single().Value >= 1);
        // The +Inf bucket counts every observation, so it exists once a single bet has been timed.
        Assert.NotEmpty(await SeriesAsync("""quorvane_request_duration_seconds_bucket{request="doBet",le="+Inf"}"""));
        // Buckets in seconds, from half a millisecond up.
        Assert.NotEmpty(await SeriesAsync("""quorvane_request_duration_seconds_bucket{request="doBet",le="0.0005"}"""));
        Assert.True((await SeriesAsync("""quorvane_bets_total{outcome="placed"}""")).Single().Value >= 1);
        Assert.Single(await SeriesAsync("quorvane_settlement_pending_legs"));
        Assert.InRange((await SeriesAsync("quorvane_writer_busy_ratio")).Single().Value, 0, 1);
        // The ASP.NET Core and .NET runtime instruments come along.
        Assert.NotEmpty(await SeriesAsync("http_server_request_duration_seconds_count"));
        Assert.NotEmpty(await SeriesAsync("dotnet_process_cpu_count"));
        // Prometheus writes this series itself; 1 means that its last scrape succeeded.
        Assert.Equal(1, (await SeriesAsync("""up{job="quorvane"}""")).Single().Value);
    }
}
