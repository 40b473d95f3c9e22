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

    /// <summary>One single on a live football match at the price the node shows; the answer, or null when none is offered.</summary>
    private static async Task<string?> OneBetAsync(TestClient client)
    {
        for (int comp = 101; comp <= 109; comp++)
        {
            var matches = WireJson.Deserialize<List<Match>>(await client.EmitRawAsync(WireEvents.GetData,
                Envelope(WireRequests.GetMatches, "{\"sportId\":1,\"regionId\":0,\"competitionId\":" + comp + ",\"matchId\":0}")))!;
            foreach (var m in matches.Where(m => m.isLive))
            {
                var full = WireJson.Deserialize<List<Match>>(await client.EmitRawAsync(WireEvents.GetData,
                    Envelope(WireRequests.GetMatch, "{\"matchId\":" + m.id + "}")))!.FirstOrDefault();
                var pick = full?.markets?.Values.FirstOrDefault(x => x.marketTypeId == MarketTypes.Winner && !x.isSuspended)
                    ?.selections?.Values.FirstOrDefault(s => !s.isSuspended && s.price > 1);
                if (pick is null) continue;
                var slip = new Params { type = 1, amount = 5, bets = [new Bet { matchId = m.id, event_id = pick.id, price = pick.price }] };
                return await client.EmitRawAsync(WireEvents.Action, Envelope(WireRequests.DoBet, WireJson.Serialize(slip)));
            }
        }
        return null;
    }

    /// <summary>Puts the watcher in the room of the live match that kicked off last as <paramref name="node"/> shows it (still live seconds later).</summary>
    private static async Task WatchJustStartedAsync(TestClient watcher, TestService node)
    {
        var catalogue = node.Host.Services.GetModule<SportsbookModule>().Catalogue;
        int? matchId = null;
        Assert.True(await Polling.TryUntilAsync(() =>
        {
            lock (catalogue.Gate)
                matchId = catalogue.Competitions.SelectMany(c => c.Matches).Where(m => m.Phase == MatchPhase.Live && m.Elapsed < 10)
                    .OrderBy(m => m.Elapsed).FirstOrDefault()?.Id;
            return matchId is not null;
        }, TimeSpan.FromSeconds(30), 20), "no live match to watch");
        await watcher.EmitRawAsync(WireEvents.GetData, Envelope(WireRequests.GetMatch, "{\"matchId\":" + matchId + "}"));
    }

    /// <summary>Drops the pushes the watcher has had, then (in the background) waits for its next live push: the time on <paramref name="since"/> then.</summary>
    private static async Task<Task<TimeSpan>> NextLivePushAsync(TestClient watcher, Stopwatch since)
    {
        while (watcher.HasPush(WireEvents.StatsChanged)) await watcher.NextPushAsync(WireEvents.StatsChanged);
        return Task.Run(async () =>
        {
            Assert.True(await Polling.TryUntilAsync(() => watcher.HasPush(WireEvents.StatsChanged), TimeSpan.FromSeconds(30), 10), "no live push came");
            return since.Elapsed;
        });
    }

    private Task<long> StoredTermAsync() => _nodes[0].Host.Services.Database.ReadAsync(c => c.ExecuteScalar<long>("SELECT term FROM cluster_terms WHERE id = 1"));

    private async Task<TestService> NewLeaderAsync(long above)
    {
        Assert.True(await Polling.TryUntilAsync(() => _nodes.Any(n => n.Host.Services.Cluster.Term > above), TimeSpan.FromSeconds(30)),
            "no node took the lead");
        var leader = Assert.Single(_nodes, n => n.Host.Services.Cluster.IsLeader);
        await leader.Host.Services.GetModule<SportsbookModule>().LeadReady.WaitAsync(TimeSpan.FromSeconds(30));
        return leader;
    }

    private async Task EveryTicketSettlesOnceAsync()
    {
        var db = _nodes[0].Host.Services.Database;
        Assert.True(await Polling.TryUntilAsync(() => db.ReadAsync(c =>
            c.ExecuteScalar<long>("SELECT COUNT(*) FROM sportsbook_bets WHERE status = @pending", new { pending = (int)BetStatus.Pending })).GetAwaiter().GetResult() == 0,
            TimeSpan.FromSeconds(90), 200), "tickets were left open");
        await db.ReadAsync(c =>
        {
            WorldChecks.WalletsEqualLedgers(c);
            WorldChecks.EveryTicketSettledAtMostOnce(c);
            return 0;
        });
    }

    [Fact]
    public async Task AfterKillNineOfTheLeaderAndRedisRestartedEmptyTermsStillRiseFollowersFollowAndNoBetIsTakenOnAFrozenWorld()
    {
        await StartChildAsync();
        _nodes.Add(await StartNodeAsync("node-b"));
        _nodes.Add(await StartNodeAsync("node-c"));
        long first = await StoredTermAsync();
        Assert.True(first > 0);
        var clients = new List<TestClient>();
        foreach (var n in _nodes)
        {
            var client = await n.ConnectAsync();
            await Logins.GuestAsync(client);
            clients.Add(client);
        }
        try
        {
            Assert.True(await Polling.TryUntilAsync(() => OneBetAsync(clients[0]).GetAwaiter().GetResult()?.Contains("\"code\":0", StringComparison.Ordinal) == true,
                TimeSpan.FromSeconds(30), 100), "no bet was taken before the kill");

            // Watchers in the rooms of matches that have just kicked off, on both nodes.
            var watchers = new List<TestClient>();
            foreach (var n in _nodes)
            {
                var watcher = await n.ConnectAsync();
                watchers.Add(watcher);
                await Logins.GuestAsync(watcher);
                await WatchJustStartedAsync(watcher, n);
            }
            clients.AddRange(watchers);

            _child!.Kill();
            var killed = Stopwatch.StartNew();
            var afterKill = new List<Task<TimeSpan>>();
            foreach (var w in watchers) afterKill.Add(await NextLivePushAsync(w, killed));
            var leader = await NewLeaderAsync(first);
            long second = leader.Host.Services.Cluster.Term;
            output.WriteLine($"term {first} -> {second} after the kill; led and ready {killed.Elapsed.TotalSeconds:F1} s after it");
            output.WriteLine($"first live push on the follower {(await afterKill[_nodes.IndexOf(_nodes.Single(n => n != leader))]).TotalSeconds:F1} s after the kill");

            // Redis goes, and with it every lease, term key and message: within a few ticks no node takes a bet.
            _redis!.Kill();
            for (int i = 0; i < clients.Count; i++)
            {
                var client = clients[i];
                Assert.True(await Polling.TryUntilAsync(() => OneBetAsync(client).GetAwaiter().GetResult() is { } answer
                    && answer.Contains("Betting is paused for a moment", StringComparison.Ordinal), TimeSpan.FromSeconds(30), 100),
                    $"node {i} kept taking bets on a world nobody plays");
            }

            // Matches at this speed last seconds: watch ones that have just kicked off.
            foreach (var (watcher, n) in watchers.Zip(_nodes)) await WatchJustStartedAsync(watcher, n);

            // Back empty: the next term is still higher than every earlier one, so the followers take the new leader's world.
            _redis.Restart();
            var back = Stopwatch.StartNew();
            var pushes = new List<Task<TimeSpan>>();
            foreach (var w in watchers) pushes.Add(await NextLivePushAsync(w, back));
            var next = await NewLeaderAsync(second);
            long third = next.Host.Services.Cluster.Term;
            output.WriteLine($"term {second} -> {third} after Redis came back empty; led and ready {back.Elapsed.TotalSeconds:F1} s after it returned");
            output.WriteLine($"first live push on each node {string.Join(", ", (await Task.WhenAll(pushes)).Select(p => p.TotalSeconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)))} s after Redis returned");
            Assert.Equal(third, await StoredTermAsync());
            var follower = Assert.Single(_nodes, n => n != next);
            var onFollower = clients[_nodes.IndexOf(follower)];
            var onLeader = clients[_nodes.IndexOf(next)];
            string Matches(TestClient c) => c.EmitRawAsync(WireEvents.GetData,
                Envelope(WireRequests.GetMatches, "{\"sportId\":1,\"regionId\":0,\"competitionId\":101,\"matchId\":0}")).GetAwaiter().GetResult();
            Assert.True(await Polling.TryUntilAsync(() => Matches(onFollower) == Matches(onLeader), TimeSpan.FromSeconds(30), 20),
                "the follower does not show the new leader's world");
            Assert.True(await Polling.TryUntilAsync(() => OneBetAsync(onFollower).GetAwaiter().GetResult()?.Contains("\"code\":0", StringComparison.Ordinal) == true,
                TimeSpan.FromSeconds(30), 100), "the follower did not take bets again");
            output.WriteLine($"bets taken on the follower again {back.Elapsed.TotalSeconds:F1} s after Redis returned");
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
        await EveryTicketSettlesOnceAsync();
    }

    [Fact]
    public async Task ALeaderFrozenPastItsLeaseWakesToWriteNothingStepsDownAndEveryTicketSettlesOnce()
    {
        await StartChildAsync();
        _nodes.Add(await StartNodeAsync("node-b"));
        _nodes.Add(await StartNodeAsync("node-c"));
        long frozenTerm = await StoredTermAsync();
        await using var bettor = await _nodes[0].ConnectAsync();
        await Logins.GuestAsync(bettor);
        var matches = new List<int>();
        for (var until = DateTime.UtcNow.AddSeconds(30); matches.Count == 0 && DateTime.UtcNow < until;) matches = await BetAsync(bettor);
        Assert.NotEmpty(matches);

        // SIGSTOP: nothing of the old leader runs, its lease lapses and another node takes the next term.
        _child!.Freeze();
        var frozenAt = Stopwatch.StartNew();
        var leader = await NewLeaderAsync(frozenTerm);
        output.WriteLine($"led {frozenAt.Elapsed.TotalSeconds:F1} s after the freeze (term {frozenTerm} -> {leader.Host.Services.Cluster.Term})");
        var db = leader.Host.Services.Database;
        Task<List<(long Id, string State)>> WrittenByFrozenAsync() => db.ReadAsync(c =>
            c.Query<(long, string)>("SELECT id, state FROM world_matches WHERE term = @frozenTerm ORDER BY id", new { frozenTerm }).ToList());
        var before = await WrittenByFrozenAsync();

        // SIGCONT: it wakes believing it leads, with a world that stood still, and must find out before anything lands.
        // Redis stands still meanwhile, so its renewal finds nothing out for a third of the lease: only the
        // database can stop the writes it makes in that time.
        _redis!.Freeze();
        _child.Continue();
        Assert.True(await Polling.TryUntilAsync(() => _child.Output.Any(l => l.Contains("Node child stops leading", StringComparison.Ordinal)),
            TimeSpan.FromSeconds(30)), "the woken leader did not step down");
        _redis.Continue();
        output.WriteLine($"refused writes of the woken leader: {_child.Output.Count(l => l.Contains("the write is refused", StringComparison.Ordinal))}");
        var after = await WrittenByFrozenAsync();
        // Rows the new leader wrote since leave this list; none may join it or change in it.
        Assert.Empty(after.Except(before).Select(r => r.Id));
        // Play goes on (under whichever node leads now, the woken one included) and settles everything once.
        await EveryTicketSettlesOnceAsync();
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
