/*
 * Base class for tests that run the sportsbook service on a clock they move themselves.
 * InitializeAsync starts a service on the fake clock; tests then connect guests, pick live
 * matches, send slips and call RunAsync, which moves the clock and runs the simulator tick. Other
 * helpers read balances, ledger and bet rows straight from the service, so results can be checked
 * apart from the wire answers. Code that reads matches from the catalogue takes Catalogue.Gate
 * first.
 */
using Dapper;
using Microsoft.Extensions.Time.Testing;
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Game;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Sportsbook;

/// <summary>The real service on a fake clock, fast enough that matches end within a few simulated minutes.</summary>
public abstract class SportsbookService : IAsyncLifetime
{
    public static readonly DateTimeOffset Start = new(2025, 3, 14, 18, 30, 0, TimeSpan.Zero);

    protected FakeTimeProvider Clock { get; } = new(Start);
    protected TestService Service { get; private set; } = null!;
    protected SportsbookModule Module => Service.Host.Services.GetModule<SportsbookModule>();
    protected SportsbookCatalogue Catalogue => Module.Catalogue;

    /// <summary>
    /// xUnit makes a new instance of the class for each test and calls this before it, so no test
    /// sees another's clock, service or bets.
    /// </summary>
    public async Task InitializeAsync() => Service = await TestService.StartAsync(o =>
    {
        o.Time = Clock;
        o.SimulationSpeed = 60;
        // 0.005 days is 7.2 minutes, which keeps the generated past and future short.
        o.World = new Features.Sportsbook.WorldOptions { DaysBack = 0.005, DaysAhead = 0.005 };
    });

    public async Task DisposeAsync() => await Service.DisposeAsync();

    /// <summary>Moves the clock on in steps, running one simulator tick after each.</summary>
    protected async Task RunAsync(TimeSpan step, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Clock.Advance(step);
            // Each tick is awaited before the clock moves again, so steps cannot overlap.
            await Module.Loop.TickAsync();
        }
    }

    /// <summary>Runs the simulation until every listed match has ended.</summary>
    protected async Task RunUntilEndedAsync(params int[] matchIds)
    {
        // At most 400 steps of 5 seconds, about 33 minutes on the fake clock; the assertion below
        // tells a timeout from success.
        for (int i = 0; i < 400 && !matchIds.All(Ended); i++) await RunAsync(TimeSpan.FromSeconds(5), 1);
        Assert.True(matchIds.All(Ended), "the matches did not end");
    }

    private bool Ended(int matchId)
    {
        // A match the catalogue no longer lists counts as ended too, because null does not match
        // the pattern.
        lock (Catalogue.Gate) return Catalogue.Find(matchId) is not { IsOpen: true };
    }

    protected async Task<(TestClient Client, User User)> GuestAsync()
    {
        var client = await Service.ConnectAsync();
        return (client, await Logins.GuestAsync(client));
    }

    protected async Task<int> ChipsAsync(int playerId) => (await Service.Host.Services.Wallet.GetBalancesAsync(playerId)).Chips;

    /// <summary>Sum of the chip ledger rows and their number.</summary>
    protected Task<(long Sum, long Rows)> LedgerAsync(int playerId) => Service.Host.Services.Database.ReadAsync(c =>
        c.QuerySingle<(long, long)>("SELECT COALESCE(SUM(delta), 0), COUNT(*) FROM wallet_ledger WHERE player_id = @playerId AND currency = 0",
            new { playerId }));

    protected Task<long> BetRowsAsync(int playerId) => Service.Host.Services.Database.ReadAsync(c =>
        c.ExecuteScalar<long>("SELECT COUNT(*) FROM sportsbook_bets WHERE player_id = @playerId", new { playerId }));

    /// <summary>
    /// A null slip is sent as the JSON word null, which lets a test try a bet without data.
    /// </summary>
    protected static Task<string> DoBetAsync(TestClient client, Params? slip) =>
        client.EmitRawAsync(WireEvents.Action, Envelope(WireRequests.DoBet, slip is null ? "null" : WireJson.Serialize(slip)));

    /// <summary>
    /// The parts are joined without escaping, so request must be a plain name and dataJson must
    /// already be valid JSON.
    /// </summary>
    protected static string Envelope(string request, string dataJson) =>
        "{\"request\":\"" + request + "\",\"data\":" + dataJson + ",\"description\":null}";

    /// <summary>
    /// Uses the price each selection shows; the other overload lets a test send a different one.
    /// </summary>
    protected static Params Slip(int amount, params Selection[] picks) => Slip(amount, picks.Select(p => (p, p.price)).ToArray());

    /// <summary>
    /// One pick makes type 1, several make type 2. The match id is worked out from the selection
    /// id, so picks need no match beside them.
    /// </summary>
    protected static Params Slip(int amount, (Selection Pick, float Price)[] picks) => new()
    {
        type = picks.Length == 1 ? 1 : 2,
        amount = amount,
        bets = picks.Select(p => new Bet { matchId = SportsbookMatch.MatchIdOfSelection(p.Pick.id), event_id = p.Pick.id, price = p.Price }).ToList(),
    };

    /// <summary>
    /// Open live football matches whose result market can be bet on now and that have played at most
    /// <paramref name="maxElapsed"/> minutes, so their clock keeps moving for a while before the break.
    /// </summary>
    protected List<Match> LiveFootball(int count, double maxElapsed = 30)
    {
        var found = new List<Match>();
        // Held for the whole search, so the state tested and the wire copy returned belong to the
        // same moment.
        lock (Catalogue.Gate)
        {
            foreach (var c in Catalogue.Competitions.Where(c => c.Sport.SportId == (int)SportType.Football))
                foreach (var m in c.Matches.Where(m => m.Phase == MatchPhase.Live && !m.IsSuspended && m.Elapsed <= maxElapsed))
                {
                    var wire = Catalogue.ToWire(m, withMarkets: true);
                    // One suspended selection, or one at price 1, rules the match out, so callers
                    // may bet on any outcome.
                    if (ResultMarket(wire) is { isSuspended: false } market && market.selections!.Values.All(s => !s.isSuspended && s.price > 1))
                        found.Add(wire);
                    if (found.Count == count) return found;
                }
        }
        // Throws rather than return a short list, so callers can index up to count - 1 without
        // checking.
        throw new InvalidOperationException("not enough live football matches");
    }

    protected static Market ResultMarket(Match m) => m.markets!.Values.First(x => x.marketTypeId == MarketTypes.Winner);
}
