using Dapper;
using Microsoft.Extensions.Time.Testing;
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Tests.Support;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Cluster;

/// <summary>
/// Three service nodes in this process sharing one database and one private Redis, on one fake game
/// clock (the lease runs on real time). Node A starts first and so leads.
/// </summary>
public abstract class ServiceCluster : IAsyncLifetime
{
    public static readonly DateTimeOffset Start = new(2025, 3, 14, 18, 30, 0, TimeSpan.Zero);

    private readonly string _folder = TestService.NewDataFolder();
    private RedisServer? _redis;

    protected FakeTimeProvider Clock { get; } = new(Start);
    protected List<TestService> Nodes { get; } = [];
    protected TestService A => Nodes[0];
    protected TestService B => Nodes[1];
    protected TestService C => Nodes[2];

    /// <summary>The lease length the nodes use: short, so a takeover comes within a few seconds.</summary>
    protected const double LeaseSeconds = 3;

    public async Task InitializeAsync()
    {
        _redis = RedisServer.Start();
        foreach (var name in new[] { "node-a", "node-b", "node-c" }) Nodes.Add(await StartNodeAsync(name));
    }

    protected async Task<TestService> StartNodeAsync(string name) => await TestService.StartAsync(o =>
    {
        o.Time = Clock;
        o.SimulationSpeed = 60;
        o.World = new WorldOptions { DaysBack = 0.005, DaysAhead = 0.005 };
        o.Redis = _redis!.Configuration;
        o.NodeId = name;
        o.LeaseSeconds = LeaseSeconds;
    }, _folder);

    public async Task DisposeAsync()
    {
        foreach (var node in Nodes) await node.DisposeAsync();
        _redis?.Dispose();
        try
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    protected static SportsbookModule Sportsbook(TestService node) => node.Host.Services.GetModule<SportsbookModule>();

    /// <summary>
    /// The node holding the lease (fails when several do). A loaded machine can delay a renewal past the
    /// point where the leader steps down; then this waits for the next one.
    /// </summary>
    protected TestService Leader
    {
        get
        {
            Polling.TryUntil(() => Nodes.Any(n => n.Host.Services.Cluster.IsLeader), TimeSpan.FromSeconds(30), pollMilliseconds: 20);
            return Assert.Single(Nodes, n => n.Host.Services.Cluster.IsLeader);
        }
    }

    /// <summary>Moves the game clock on in steps, running one tick of the leader's simulation after each.</summary>
    protected async Task RunAsync(TimeSpan step, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Clock.Advance(step);
            await Sportsbook(Leader).Loop.TickAsync();
        }
    }

    /// <summary>Waits (real time) until every follower has applied what the leader published.</summary>
    protected async Task SettleFeedAsync(Func<TestService, bool> caughtUp)
    {
        Assert.True(await Polling.TryUntilAsync(() => Nodes.All(caughtUp), TimeSpan.FromSeconds(20)), "the followers did not catch up");
    }

    /// <summary>The match as one node answers "getMatch".</summary>
    protected static async Task<Match?> MatchOnAsync(TestClient client, int matchId)
    {
        var text = await client.EmitRawAsync(WireEvents.GetData, Envelope(WireRequests.GetMatch, WireJson.Serialize(new DataParams { matchId = matchId })));
        return WireJson.Deserialize<List<Match>>(text)?.SingleOrDefault();
    }

    protected static async Task<(TestClient Client, User User)> GuestAsync(TestService node)
    {
        var client = await node.ConnectAsync();
        return (client, await Logins.GuestAsync(client));
    }

    protected static string Envelope(string request, string dataJson) =>
        "{\"request\":\"" + request + "\",\"data\":" + dataJson + ",\"description\":null}";

    protected static Task<string> DoBetAsync(TestClient client, Params slip) =>
        client.EmitRawAsync(WireEvents.Action, Envelope(WireRequests.DoBet, WireJson.Serialize(slip)));

    protected static Params Single(int amount, Selection pick) => new()
    {
        type = 1,
        amount = amount,
        bets = [new Bet { matchId = SportsbookMatch.MatchIdOfSelection(pick.id), event_id = pick.id, price = pick.price }],
    };

    /// <summary>Open live football matches with an open result market, seen through <paramref name="node"/>'s catalogue.</summary>
    protected static List<Match> LiveFootball(TestService node, int count, double maxElapsed = 30)
    {
        var catalogue = Sportsbook(node).Catalogue;
        var found = new List<Match>();
        lock (catalogue.Gate)
        {
            foreach (var c in catalogue.Competitions.Where(c => c.Sport.SportId == (int)SportType.Football))
                foreach (var m in c.Matches.Where(m => m.Phase == MatchPhase.Live && !m.IsSuspended && m.Elapsed <= maxElapsed))
                {
                    var wire = catalogue.ToWire(m, withMarkets: true);
                    if (ResultMarket(wire) is { isSuspended: false } market && market.selections!.Values.All(s => !s.isSuspended && s.price > 1))
                        found.Add(wire);
                    if (found.Count == count) return found;
                }
        }
        throw new InvalidOperationException("not enough live football matches");
    }

    protected static Market ResultMarket(Match m) => m.markets!.Values.First(x => x.marketTypeId == MarketTypes.Winner);

    protected bool Ended(int matchId)
    {
        var catalogue = Sportsbook(Leader).Catalogue;
        lock (catalogue.Gate) return catalogue.Find(matchId) is not { IsOpen: true };
    }

    protected async Task RunUntilEndedAsync(params int[] matchIds)
    {
        for (int i = 0; i < 400 && !matchIds.All(Ended); i++) await RunAsync(TimeSpan.FromSeconds(5), 1);
        Assert.True(matchIds.All(Ended), "the matches did not end");
    }

    protected async Task<int> ChipsAsync(int playerId) => (await A.Host.Services.Wallet.GetBalancesAsync(playerId)).Chips;

    /// <summary>Sum of the chip ledger rows of a player.</summary>
    protected Task<long> LedgerSumAsync(int playerId) => A.Host.Services.Database.ReadAsync(c =>
        c.ExecuteScalar<long>("SELECT COALESCE(SUM(delta), 0) FROM wallet_ledger WHERE player_id = @playerId AND currency = 0", new { playerId }));

    /// <summary>Ledger rows of each settlement reason per ticket of a player: (bet id, reason, rows).</summary>
    protected Task<List<(string Reference, string Reason, long Rows)>> PayoutRowsAsync(int playerId) => A.Host.Services.Database.ReadAsync(c =>
        c.Query<(string, string, long)>("""
            SELECT reference, reason, COUNT(*) FROM wallet_ledger
            WHERE player_id = @playerId AND reason IN ('bet-won', 'bet-void') GROUP BY reference, reason
            """, new { playerId }).ToList());

    protected Task<long> OpenTicketsAsync(int playerId) => A.Host.Services.Database.ReadAsync(c =>
        c.ExecuteScalar<long>("SELECT COUNT(*) FROM sportsbook_bets WHERE player_id = @playerId AND status = 1", new { playerId }));
}
