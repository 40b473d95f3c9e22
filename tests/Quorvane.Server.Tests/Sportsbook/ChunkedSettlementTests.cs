/*
 * Checks that settling a match with thousands of tickets leaves room for other writes. The service
 * runs on a fake clock with a small settlement chunk. The test seeds tickets on one live match,
 * starts the settlement without awaiting it, and places a bet on a second match while tickets are
 * still pending. It then awaits the settlement and checks the payouts, the ledgers and that a
 * second run settles nothing.
 */
using Dapper;
using Microsoft.Extensions.Time.Testing;
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Game;
using Quorvane.Server.Tests.Support;
using Quorvane.Server.Tests.World;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Sportsbook;

/// <summary>A popular match settles a chunk of tickets per write, so other writes go on meanwhile.</summary>
public sealed class ChunkedSettlementTests : IAsyncLifetime
{
    /// <summary>
    /// With a chunk of 25 this makes 200 chunks, enough for a bet to fall between the first and the
    /// last.
    /// </summary>
    private const int Tickets = 5_000;
    private readonly FakeTimeProvider _clock = new(SportsbookService.Start);
    private TestService _service = null!;

    private SportsbookModule Module => _service.Host.Services.GetModule<SportsbookModule>();

    public async Task InitializeAsync() => _service = await TestService.StartAsync(o =>
    {
        o.Time = _clock;
        // 0.005 days is about 7 minutes, so the world spans only a short time either side of the
        // start.
        o.World = new WorldOptions { DaysBack = 0.005, DaysAhead = 0.005 };
        // Swaps the sportsbook module for one with its own options and keeps the other default
        // modules in their order.
        o.Modules = GameModules.CreateDefault()
            .Select(m => m is SportsbookModule ? new SportsbookModule(new SportsbookOptions { Speed = 60, SettlementChunk = 25 }) : m)
            .ToList();
    });

    public async Task DisposeAsync() => await _service.DisposeAsync();

    /// <summary>Live football matches with their open result market.</summary>
    private List<(int MatchId, List<Selection> Picks)> LiveMatches()
    {
        var catalogue = Module.Catalogue;
        var found = new List<(int, List<Selection>)>();
        // Held while phases are read and markets built, so each match and its prices belong to one
        // state of the catalogue.
        lock (catalogue.Gate)
        {
            foreach (var m in catalogue.Competitions.Where(c => c.Sport.SportId == 1).SelectMany(c => c.Matches).Where(m => m.Phase == MatchPhase.Live && !m.IsSuspended))
            {
                var market = catalogue.ToWire(m, withMarkets: true).markets!.Values.First(x => x.marketTypeId == MarketTypes.Winner);
                // Each selection must be open and priced above 1, because the first of them is
                // used for a bet that has to be accepted.
                if (!market.isSuspended && market.selections!.Values.All(x => !x.isSuspended && x.price > 1))
                    found.Add((m.Id, [.. market.selections.Values]));
            }
        }
        return found;
    }

    private long Pending(int matchId)
    {
        using var c = _service.Host.Services.Database.Open();
        return TicketSeed.Pending(c, matchId);
    }

    [Fact]
    public async Task ABetPlacedWhileAPopularMatchSettlesIsAnsweredBeforeTheSettlementEnds()
    {
        var live = LiveMatches();
        // One match is settled and the other takes the bet, so the new ticket can't change the
        // pending count being watched.
        Assert.True(live.Count >= 2, "two live football matches are needed");
        var (popular, picks) = live[0];
        var (other, otherPicks) = live[1];
        var db = _service.Host.Services.Database;
        await db.WriteAsync(scope =>
        {
            TicketSeed.Add(scope.Connection, scope.Transaction, popular, [.. picks.Select(p => p.id)], Tickets, 200);
            return 0;
        });
        await using var client = await _service.ConnectAsync();
        await Logins.GuestAsync(client);

        // Home wins: the first selection's tickets are paid 2.5 times their stake, the others lose.
        var outcomes = picks.Select((p, i) => (p.id, i == 0 ? LegOutcome.Won : LegOutcome.Lost)).ToDictionary(x => x.id, x => x.Item2);
        // Deliberately not awaited: the task has to be under way while the bet is placed.
        var settling = Module.Settlement.SettleMatchInChunksAsync(popular, outcomes);
        // Waits until fewer than 5000 tickets are pending, which shows that a chunk was written.
        // Polling each millisecond leaves most of the settlement still to come.
        Assert.True(await Polling.TryUntilAsync(() => Pending(popular) < Tickets, pollMilliseconds: 1), "no chunk was settled");

        var slip = new Params { type = 1, amount = 10, bets = [new Bet { matchId = other, event_id = otherPicks[0].id, price = otherPicks[0].price }] };
        var answer = WireJson.Deserialize<BetResponse>(await client.EmitRawAsync(WireEvents.Action,
            "{\"request\":\"doBet\",\"data\":" + WireJson.Serialize(slip) + ",\"description\":null}"))!;
        Assert.Equal(0, answer.code);
        long left = Pending(popular);
        Assert.False(settling.IsCompleted, "the settlement ended before the bet was answered");
        // Some tickets settled and some left, 1 to 4999, places the bet's answer in the middle of
        // the settlement.
        Assert.InRange(left, 1, Tickets - 1);

        // The result counts the tickets settled over all chunks, so it must equal the number
        // seeded.
        Assert.Equal(Tickets, await settling);
        Assert.Equal(0, Pending(popular));
        // Settling again finds nothing left to pay.
        Assert.Equal(0, await Module.Settlement.SettleMatchInChunksAsync(popular, outcomes));
        await db.ReadAsync(c =>
        {
            WorldChecks.WalletsEqualLedgers(c);
            WorldChecks.EveryTicketSettledAtMostOnce(c);
            var won = c.Query<(long Stake, long Payout)>("""
                SELECT b.stake, b.payout FROM sportsbook_bets b JOIN sportsbook_bet_legs l ON l.bet_id = b.id
                WHERE l.match_id = @popular AND l.selection_id = @home
                """, new { popular, home = picks[0].id }).ToList();
            Assert.NotEmpty(won);
            // Payouts are rounded down to whole units: a stake of 3 gives 7.5 and pays 7.
            Assert.All(won, t => Assert.Equal((long)Math.Floor(t.Stake * 2.5m), t.Payout));
            return 0;
        });
    }
}
