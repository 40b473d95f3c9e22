using System.Diagnostics;
using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Tests.Support;
using Quorvane.Server.Tests.World;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Cluster;

/// <summary>
/// The leader is the standalone service in a child process, killed with SIGKILL; two nodes in this
/// process follow it on the real clock and one of them must carry on.
/// </summary>
public sealed class KillTests(Xunit.Abstractions.ITestOutputHelper output) : IAsyncLifetime
{
    private const double Lease = 2;
    private readonly string _folder = TestService.NewDataFolder();
    private readonly int _port = ChildServers.FreePort();
    private readonly List<TestService> _nodes = [];
    private RedisServer? _redis;
    private ChildService? _child;

    private string Url => "http://127.0.0.1:" + _port;

    public Task InitializeAsync()
    {
        _redis = RedisServer.Start();
        return Task.CompletedTask;
    }

    private async Task StartChildAsync()
    {
        string[] args = ["--Server:Redis=" + _redis!.Configuration, "--Server:NodeId=child", "--Server:LeaseSeconds=2"];
        var environment = new Dictionary<string, string?>();
        // The same database as the nodes in this process: on a PostgreSQL run, the folder's database.
        var shared = new GameServiceOptions { DataFolder = _folder };
        TestStorage.Apply(shared);
        if (shared.Storage == Quorvane.Server.Storage.StorageKind.Postgres)
        {
            args = [.. args, "--Server:Storage=postgres"];
            environment["QUORVANE_Server__PostgresConnection"] = shared.PostgresConnection;
        }
        _child = await ChildService.StartAsync(Url, _folder, args, environment);
    }

    private Task<TestService> StartNodeAsync(string name) => TestService.StartAsync(o =>
    {
        o.SimulationSpeed = 600;
        o.World = new Features.Sportsbook.WorldOptions { DaysBack = 0.002, DaysAhead = 0.002 };
        o.Redis = _redis!.Configuration;
        o.NodeId = name;
        o.LeaseSeconds = Lease;
    }, _folder);

    private static string Envelope(string request, string data) => "{\"request\":\"" + request + "\",\"data\":" + data + ",\"description\":null}";

    /// <summary>Singles on the live football matches the node lists; the ids of the matches bet on.</summary>
    private static async Task<List<int>> BetAsync(TestClient client)
    {
        var bet = new List<int>();
        for (int comp = 101; comp <= 109; comp++)
        {
            var matches = WireJson.Deserialize<List<Match>>(await client.EmitRawAsync(WireEvents.GetData,
                Envelope(WireRequests.GetMatches, "{\"sportId\":1,\"regionId\":0,\"competitionId\":" + comp + ",\"matchId\":0}")))!;
            foreach (var m in matches.Where(m => m.isLive).Take(1))
            {
                var full = WireJson.Deserialize<List<Match>>(await client.EmitRawAsync(WireEvents.GetData,
                    Envelope(WireRequests.GetMatch, "{\"matchId\":" + m.id + "}")))!.FirstOrDefault();
                var pick = full?.markets?.Values.FirstOrDefault(x => x.marketTypeId == MarketTypes.Winner && !x.isSuspended)
                    ?.selections?.Values.FirstOrDefault(s => !s.isSuspended && s.price > 1);
                if (pick is null) continue;
                var slip = new Params { type = 1, amount = 9, bets = [new Bet { matchId = m.id, event_id = pick.id, price = pick.price }] };
                var answer = WireJson.Deserialize<BetResponse>(await client.EmitRawAsync(WireEvents.Action, Envelope(WireRequests.DoBet, WireJson.Serialize(slip))))!;
                if (answer.code == 0) bet.Add(m.id);
            }
        }
        return bet;
    }

    [Fact]
    public async Task AfterKillNineOfTheLeaderAFollowerLeadsWithinSecondsAndPlaySettlesOnce()
    {
        await StartChildAsync();
        _nodes.Add(await StartNodeAsync("node-b"));
        _nodes.Add(await StartNodeAsync("node-c"));
        Assert.StartsWith("child:", await _nodes[0].Host.Services.Cluster.LeaseHolderAsync());
        Assert.DoesNotContain(_nodes, n => n.Host.Services.Cluster.IsLeader);

        await using var bettor = await _nodes[0].ConnectAsync();
        await Logins.GuestAsync(bettor);
        // Prices move every second at this speed: a price read a moment ago may have dropped by the bet.
        var matches = new List<int>();
        for (var until = DateTime.UtcNow.AddSeconds(30); matches.Count == 0 && DateTime.UtcNow < until;) matches = await BetAsync(bettor);
        Assert.NotEmpty(matches);

        // SIGKILL: no shutdown code runs, the lease is left to lapse.
        _child!.Kill();
        var killedAt = Stopwatch.StartNew();
        Assert.True(await Polling.TryUntilAsync(() => _nodes.Any(n => n.Host.Services.Cluster.IsLeader), TimeSpan.FromSeconds(20)),
            "no node took the lead");
        var tookOver = killedAt.Elapsed;
        output.WriteLine($"lead taken {tookOver.TotalSeconds:F1} s after the kill");
        var leader = Assert.Single(_nodes, n => n.Host.Services.Cluster.IsLeader);
        var follower = Assert.Single(_nodes, n => n != leader);
        // The lease lapses after its length; a survivor tries every third of it.
        Assert.True(tookOver < TimeSpan.FromSeconds(Lease * 5), "took over after " + tookOver);

        // Play goes on: a live match's clock moves on the node that now follows the new leader.
        await using var watcher = await follower.ConnectAsync();
        await Logins.GuestAsync(watcher);
        var live = WireJson.Deserialize<List<Match>>(await watcher.EmitRawAsync(WireEvents.GetData,
            Envelope(WireRequests.GetMatches, "{\"sportId\":1,\"regionId\":0,\"competitionId\":101,\"matchId\":0}")))!;
        Assert.True(await Polling.TryUntilAsync(() =>
        {
            var now = WireJson.Deserialize<List<Match>>(watcher.EmitRawAsync(WireEvents.GetData,
                Envelope(WireRequests.GetMatches, "{\"sportId\":1,\"regionId\":0,\"competitionId\":101,\"matchId\":0}")).GetAwaiter().GetResult())!;
            return WireJson.Serialize(now) != WireJson.Serialize(live);
        }, TimeSpan.FromSeconds(20), 100), "nothing moved after the takeover");

        // Every ticket settles, once, and every wallet equals its ledger.
        var db = leader.Host.Services.Database;
        Assert.True(await Polling.TryUntilAsync(() => db.ReadAsync(c =>
            c.ExecuteScalar<long>("SELECT COUNT(*) FROM sportsbook_bets WHERE status = @pending", new { pending = (int)BetStatus.Pending })).GetAwaiter().GetResult() == 0,
            TimeSpan.FromSeconds(60), 200), "tickets were left open");
        await db.ReadAsync(c =>
        {
            WorldChecks.WalletsEqualLedgers(c);
            WorldChecks.EveryTicketSettledAtMostOnce(c);
            return 0;
        });
    }

    public async Task DisposeAsync()
    {
        _child?.Dispose();
        foreach (var n in _nodes) await n.DisposeAsync();
        _redis?.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
