using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Cluster;

/// <summary>One leader plays the world; the followers answer from a catalogue kept current by the leader's feed.</summary>
public sealed class LeadershipTests : ServiceCluster
{
    [Fact]
    public async Task TheFirstNodeLeadsAloneAndTheFollowersShowItsMatchesAsTheyPlay()
    {
        Assert.Same(A, Leader);
        Assert.StartsWith("node-a:", await B.Host.Services.Cluster.LeaseHolderAsync());
        var live = LiveFootball(A, 1)[0];
        await using var onA = await A.ConnectAsync();
        await using var onC = await C.ConnectAsync();
        await Support.Logins.GuestAsync(onA);
        await Support.Logins.GuestAsync(onC);

        // A few simulated minutes: the followers never tick, yet show the leader's clock and prices.
        long before = Sportsbook(C).ImagesApplied;
        await RunAsync(TimeSpan.FromSeconds(5), 8);
        var leader = Leader;
        await SettleFeedAsync(n => n == leader || Sportsbook(n).ImagesApplied > before);
        Match? leaderView = null, followerView = null;
        Assert.True(await Polling.TryUntilAsync(() =>
        {
            leaderView = MatchOnAsync(onA, live.id).GetAwaiter().GetResult();
            followerView = MatchOnAsync(onC, live.id).GetAwaiter().GetResult();
            return WireJson.Serialize(leaderView!) == WireJson.Serialize(followerView!);
        }, TimeSpan.FromSeconds(20), 50), "the follower's answer differs from the leader's");
        Assert.NotEqual(live.statistics!.info, followerView!.statistics!.info);
        // A follower that joined in the middle of a term asked for the whole world once, and only once.
        Assert.InRange(Sportsbook(B).Resyncs, 0, 1);
    }

    [Fact]
    public async Task ACleanStopHandsTheLeadOnAtOnce()
    {
        var stopped = A;
        await stopped.Host.StopAsync();
        Nodes.Remove(stopped);
        await stopped.DisposeAsync();
        // Released, not left to lapse: the next node takes it within one try (a third of the lease).
        Assert.True(await Polling.TryUntilAsync(() => Nodes.Count(n => n.Host.Services.Cluster.IsLeader) == 1,
            TimeSpan.FromSeconds(LeaseSeconds * 2)), "no node took the lead");
        var leader = Leader;
        // The new leader plays on: a live match's clock moves.
        var live = LiveFootball(leader, 1)[0];
        await RunAsync(TimeSpan.FromSeconds(5), 6);
        var catalogue = Sportsbook(leader).Catalogue;
        lock (catalogue.Gate) Assert.NotEqual(live.statistics!.info, catalogue.ToWire(catalogue.Find(live.id)!, withMarkets: false).statistics!.info);
    }

    [Fact]
    public async Task AFollowerThatMissesMessagesAsksForTheWholeWorldAndCatchesUp()
    {
        await RunAsync(TimeSpan.FromSeconds(5), 2);
        await SettleFeedAsync(n => n == Leader || Sportsbook(n).ImagesApplied > 0);
        long resyncs = Sportsbook(C).Resyncs;
        // A message from later in the term: the ones between never reached C.
        var skipped = new WorldFeedMessage(Leader.Host.Services.Cluster.Term, 1_000_000, false, []);
        await B.Host.Services.Cluster.Bus.PublishAsync(SportsbookModule.WorldChannel, System.Text.Json.JsonSerializer.Serialize(skipped));
        Assert.True(await Polling.TryUntilAsync(() => Sportsbook(C).Resyncs > resyncs, TimeSpan.FromSeconds(20)), "the gap went unnoticed");

        // The leader answers with every offered match; C then shows what A shows.
        var live = LiveFootball(A, 1)[0];
        await using var onA = await A.ConnectAsync();
        await using var onC = await C.ConnectAsync();
        await Support.Logins.GuestAsync(onA);
        await Support.Logins.GuestAsync(onC);
        await RunAsync(TimeSpan.FromSeconds(5), 2);
        Assert.True(await Polling.TryUntilAsync(() =>
            WireJson.Serialize(MatchOnAsync(onA, live.id).GetAwaiter().GetResult()!) == WireJson.Serialize(MatchOnAsync(onC, live.id).GetAwaiter().GetResult()!),
            TimeSpan.FromSeconds(20), 50), "the follower did not catch up");
    }

    [Fact]
    public async Task ATicketStoredOnAFollowerJustAfterItsMatchEndedIsSettledByTheLeaderOnce()
    {
        var live = LiveFootball(A, 1)[0];
        var (onB, user) = await GuestAsync(B);
        await using var db = onB;
        await RunUntilEndedAsync(live.id);
        Assert.Equal(0, await Sportsbook(Leader).SweepEndedAsync());

        // The bet write of a follower that passed the settling write: stored on a match already settled.
        var catalogue = Sportsbook(Leader).Catalogue;
        BetLeg leg;
        lock (catalogue.Gate)
        {
            var m = catalogue.Find(live.id)!;
            var s = m.Markets[0].Selections[0];
            leg = new BetLeg(m.Id, s.Id, 2f, m.Sport.SportId, m.Kickoff, m.Competition.Name, m.Markets[0].Name, s.Name, m.Home, m.Away);
        }
        var services = B.Host.Services;
        await services.Database.WriteAsync(scope =>
        {
            long betId = BetStore.Insert(scope, user.playerId, 1, 30, 2, [leg], Clock.GetUtcNow().UtcDateTime);
            services.Wallet.Debit(scope, user.playerId, Server.Domain.Wallet.Currency.Chips, 30, "bet", "bet:" + betId);
            return betId;
        });
        Assert.Equal(1, await OpenTicketsAsync(user.playerId));

        Assert.Equal(1, await Sportsbook(Leader).SweepEndedAsync());
        Assert.Equal(0, await Sportsbook(Leader).SweepEndedAsync());
        Assert.Equal(0, await OpenTicketsAsync(user.playerId));
        Assert.All(await PayoutRowsAsync(user.playerId), p => Assert.Equal(1, p.Rows));
        Assert.Equal(await LedgerSumAsync(user.playerId), await ChipsAsync(user.playerId));
    }
}
