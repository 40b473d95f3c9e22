using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Tests.World;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Sportsbook;

/// <summary>A match that takes long to settle does not hold up the simulation of the others.</summary>
public sealed class SettlementBesideTickTests : SportsbookService
{
    [Fact]
    public async Task OtherLiveMatchesKeepBeingPushedWhileAnEndedMatchSettles()
    {
        var (bettor, user) = await GuestAsync();
        var (watcher, _) = await GuestAsync();
        await using var b = bettor;
        await using var w = watcher;
        await Module.Resumed;

        // The live match nearest its end, with a ticket on it.
        Match first;
        lock (Catalogue.Gate)
        {
            var m = Catalogue.Competitions.Where(c => c.Sport.SportId == (int)SportType.Football).SelectMany(c => c.Matches)
                .Where(m => m.Phase == MatchPhase.Live && !m.IsSuspended).OrderByDescending(m => m.Elapsed)
                .First(m => ResultMarket(Catalogue.ToWire(m, withMarkets: true)) is { isSuspended: false } r && r.selections!.Values.All(s => !s.isSuspended && s.price > 1));
            first = Catalogue.ToWire(m, withMarkets: true);
        }
        var pick = ResultMarket(first).selections!.Values.First();
        Assert.Equal(0, WireJson.Deserialize<BetResponse>(await DoBetAsync(bettor, Slip(10, pick)))!.code);

        // Its settlement is held inside its write (as a match with very many tickets holds it) until released.
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var release = new ManualResetEventSlim();
        void Hold(Server.Storage.WriteScope scope, SettledTicket ticket)
        {
            if (ticket.PlayerId != user.playerId) return;
            entered.TrySetResult();
            release.Wait(Polling.Generous);
        }
        Module.Settlement.TicketSettled += Hold;
        try
        {
            for (int i = 0; i < 400 && !entered.Task.IsCompleted; i++)
            {
                Clock.Advance(TimeSpan.FromSeconds(2));
                await Module.Loop.StepAsync();
            }
            await entered.Task.WaitAsync(Polling.Generous);
            Assert.False(Module.Loop.SettledAsync().IsCompleted);

            // Another live match, opened now: its pushes go on tick after tick while the first one settles.
            int other;
            lock (Catalogue.Gate)
                other = Catalogue.Competitions.SelectMany(c => c.Matches).Where(m => m.Phase == MatchPhase.Live && m.Id != first.id)
                    .OrderBy(m => m.Elapsed).First().Id;
            await watcher.EmitRawAsync(WireEvents.GetData, Envelope(WireRequests.GetMatch, WireJson.Serialize(new DataParams { matchId = other })));
            int pushes = 0;
            for (int i = 0; i < 20 && pushes < 3; i++)
            {
                Clock.Advance(TimeSpan.FromSeconds(2));
                // The tick itself returns although the settlement it runs beside is still held.
                await Module.Loop.StepAsync().WaitAsync(Polling.Generous);
                while (watcher.HasPush(WireEvents.MarketsChanged) || watcher.HasPush(WireEvents.StatsChanged))
                {
                    if (watcher.HasPush(WireEvents.MarketsChanged)) await watcher.NextPushAsync(WireEvents.MarketsChanged);
                    if (watcher.HasPush(WireEvents.StatsChanged)) await watcher.NextPushAsync(WireEvents.StatsChanged);
                    pushes++;
                }
                await Polling.TryUntilAsync(() => watcher.HasPush(WireEvents.MarketsChanged) || watcher.HasPush(WireEvents.StatsChanged), TimeSpan.FromSeconds(2));
            }
            Assert.True(pushes >= 3, "the other match was pushed " + pushes + " times");
            Assert.False(Module.Loop.SettledAsync().IsCompleted);
        }
        finally
        {
            release.Set();
        }

        // Released, the ticket settles once and the books agree.
        await Module.Loop.SettledAsync().WaitAsync(Polling.Generous);
        Module.Settlement.TicketSettled -= Hold;
        var db = Service.Host.Services.Database;
        Assert.Equal(0L, await db.ReadAsync(c => c.ExecuteScalar<long>("SELECT COUNT(*) FROM sportsbook_bets WHERE player_id = @p AND status = @s",
            new { p = user.playerId, s = (int)BetStatus.Pending })));
        await db.ReadAsync(c =>
        {
            WorldChecks.WalletsEqualLedgers(c);
            WorldChecks.EveryTicketSettledAtMostOnce(c);
            return 0;
        });
    }
}
