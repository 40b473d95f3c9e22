/*
 * Checks that admin actions travel between two service nodes. Each test gets a fresh data folder,
 * one Redis server and two nodes started one after the other on the same fake clock, so state
 * reaches the other node only through the shared database or Redis. A test signs in to the admin
 * listener of one node over HTTP, posts a change there, then watches the other node through a
 * player connection or its in-memory catalogue. Because the change arrives after the HTTP answer,
 * the tests poll for its effect before asserting what a player sees.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Quorvane.Protocol;
using Quorvane.Server.Admin;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Tests.Sportsbook;
using Quorvane.Server.Tests.Support;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Admin;

/// <summary>Two nodes sharing one database and a private Redis, each with its admin listener: a change on one reaches the other.</summary>
[Collection(AdminCollection.Name)]
public sealed class AdminClusterTests : IAsyncLifetime
{
    /// <summary>
    /// Both nodes open this folder, and DisposeAsync deletes it once they have stopped.
    /// </summary>
    private readonly string _folder = TestService.NewDataFolder();
    private readonly FakeTimeProvider _clock = new(SportsbookService.Start);
    private RedisServer? _redis;
    /// <summary>
    /// Filled in start order, so index 0 is node-a and index 1 is node-b; which of them leads is
    /// asked of the cluster, not read from the order.
    /// </summary>
    private readonly List<TestService> _nodes = [];

    public async Task InitializeAsync()
    {
        // Redis has to run before the nodes, because each takes its configuration string at start.
        _redis = RedisServer.Start();
        foreach (var name in new[] { "node-a", "node-b" })
            _nodes.Add(await TestService.StartAsync(o =>
            {
                o.Time = _clock;
                o.SimulationSpeed = 60;
                o.World = new WorldOptions { DaysBack = 0.005, DaysAhead = 0.005 };
                o.Redis = _redis.Configuration;
                o.NodeId = name;
                o.LeaseSeconds = 3;
                // Port 0 lets the system pick a free port per node, so the two listeners can't
                // collide; SignInAsync reads the real address back from the node.
                o.AdminListenUrl = "http://127.0.0.1:0";
                o.AdminPasswordHash = AdminService.PasswordHash;
            }, _folder));
    }

    public async Task DisposeAsync()
    {
        // Nodes stop before Redis and before the folder goes, since they use both while running.
        foreach (var node in _nodes) await node.DisposeAsync();
        _redis?.Dispose();
        try
        {
            // Pooled SQLite connections can keep the database file open after the nodes are gone,
            // which would make the delete fail on some systems. A folder that still can't be
            // deleted does not fail the test.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static async Task<HttpClient> SignInAsync(TestService node)
    {
        var http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer() }) { BaseAddress = new Uri(node.Host.AdminListener!.Url) };
        var login = await http.PostAsJsonAsync("/api/login", new { password = AdminService.Password });
        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
        // The session cookie alone is kept by the handler; the token from the login answer has to
        // go out as a header, so it is set once as a default for later requests.
        http.DefaultRequestHeaders.Add(AdminSessions.CsrfHeader, (await login.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("csrfToken").GetString());
        return http;
    }

    [Fact]
    public async Task DisablingOnOneNodeEndsThePlayersConnectionOnAnother()
    {
        var (a, b) = (_nodes[0], _nodes[1]);
        await using var onB = await b.ConnectAsync();
        var user = await Logins.GuestAsync(onB);
        using var admin = await SignInAsync(a);
        var answer = await admin.PostAsJsonAsync($"/api/players/{user.playerId}/disable", new { reason = "abuse", requestId = Guid.NewGuid().ToString("N") });
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // The disable was posted to node-a while the player sits on node-b, so the drop is polled
        // for instead of expected at once.
        Assert.True(await Polling.TryUntilAsync(() => !onB.Connected), "the player's connection on the other node did not end");
        // A new connection is still accepted; the refusal comes when the same guest token is used
        // to log in.
        await using var again = await b.ConnectAsync();
        Assert.Equal(Features.Accounts.AuthCodes.Disabled, (await again.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(user.token))).code);
    }

    [Fact]
    public async Task AMarketSuspendedThroughAFollowerRefusesBetsOnTheLeader()
    {
        // Single also asserts that exactly one node leads; with none or two leaders the test stops
        // here.
        var leader = _nodes.Single(n => n.Host.Services.Cluster.IsLeader);
        var follower = _nodes.Single(n => !n.Host.Services.Cluster.IsLeader);
        var catalogue = leader.Host.Services.GetModule<SportsbookModule>().Catalogue;
        int matchId;
        Bet bet;
        // The gate guards the catalogue while it is read. Only ids and the price leave the lock,
        // because no await may happen inside it.
        lock (catalogue.Gate)
        {
            var m = catalogue.Competitions.SelectMany(c => c.Matches).First(x => x.Phase == MatchPhase.Upcoming
                && x.Markets.Any(k => k.TypeId == MarketTypes.Winner && !k.IsSuspended));
            matchId = m.Id;
            var market = m.Markets.First(k => k.TypeId == MarketTypes.Winner);
            var s = market.Selections.First(x => !x.IsSuspended && x.Price > 1);
            bet = new Bet { matchId = matchId, event_id = s.Id, price = s.Price };
        }
        long marketId;
        // The admin API addresses a market by one number, match id times 1000 plus the market's id
        // within the match: match 7, market 3 gives 7003. The 1000L makes the product a long, so a
        // large match id doesn't overflow.
        lock (catalogue.Gate) marketId = matchId * 1000L + catalogue.Find(matchId)!.Markets.First(k => k.TypeId == MarketTypes.Winner).Id;

        using var admin = await SignInAsync(follower);
        var answer = await admin.PostAsJsonAsync($"/api/markets/{marketId}/suspend", new { reason = "integrity alert", requestId = Guid.NewGuid().ToString("N") });
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // This reads the leader's own catalogue, so the bet below is sent only after the
        // follower's change has arrived there.
        Assert.True(await Polling.TryUntilAsync(() =>
        {
            lock (catalogue.Gate) return catalogue.Find(matchId)!.Markets.Any(k => k.OperatorSuspended);
        }), "the leader did not apply the suspension");

        await using var client = await leader.ConnectAsync();
        await Logins.GuestAsync(client);
        var text = await client.EmitRawAsync(WireEvents.Action,
            "{\"request\":\"" + WireRequests.DoBet + "\",\"data\":" + WireJson.Serialize(new Params { type = 1, amount = 10, bets = [bet] }) + ",\"description\":null}");
        Assert.Equal("SUSPENDED", WireJson.Deserialize<BetResponse>(text)!.error!.name);
    }
}
