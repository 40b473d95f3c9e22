using Quorvane.Protocol;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Cluster;

/// <summary>The leader dies without a word: another node takes the lease and the world over, and every ticket settles once.</summary>
public sealed class TakeoverTests : ServiceCluster
{
    [Fact]
    public async Task WhenTheLeaderCrashesAnotherNodeTakesOverPlaysOnAndSettlesEveryTicketOnce()
    {
        var crashed = Leader;
        var (first, second) = (Nodes.First(n => n != crashed), Nodes.Last(n => n != crashed));
        var live = LiveFootball(first, 3);
        var (onB, playerB) = await GuestAsync(first);
        var (onC, playerC) = await GuestAsync(second);
        await using var db = onB;
        await using var dc = onC;
        // Bets through the followers, stored in the shared database.
        foreach (var m in live)
        {
            var pick = ResultMarket(m).selections!.Values.First();
            Assert.Contains("\"code\":0", await DoBetAsync(onB, Single(10, pick)));
            Assert.Contains("\"code\":0", await DoBetAsync(onC, Single(20, pick)));
        }
        await RunAsync(TimeSpan.FromSeconds(5), 3);

        // Gone: neither renewed nor released, nothing saved on the way out.
        await crashed.Host.Services.Cluster.CrashAsync();
        Nodes.Remove(crashed);
        await crashed.DisposeAsync();
        // The lease lapses after its length and a survivor tries every third of it.
        Assert.True(await Polling.TryUntilAsync(() => Nodes.Count(n => n.Host.Services.Cluster.IsLeader) == 1, TimeSpan.FromSeconds(15)),
            "no node took the lead");
        var leader = Leader;
        var follower = Assert.Single(Nodes, n => n != leader);
        await Sportsbook(leader).LeadReady.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.StartsWith(leader.Host.Services.Cluster.NodeId + ":", await follower.Host.Services.Cluster.LeaseHolderAsync());

        // Live matches go on: the clock the follower shows moves with the new leader's play.
        await using var watcher = await follower.ConnectAsync();
        await Support.Logins.GuestAsync(watcher);
        var shown = await MatchOnAsync(watcher, live[0].id);
        Assert.NotNull(shown);
        await RunAsync(TimeSpan.FromSeconds(5), 4);
        // And its pushes keep coming, from the new leader through Redis.
        Assert.Contains("\"matchId\":" + live[0].id, await watcher.NextPushAsync(WireEvents.StatsChanged));
        Assert.True(await Polling.TryUntilAsync(() =>
            MatchOnAsync(watcher, live[0].id).GetAwaiter().GetResult() is not { } now || now.statistics!.info != shown.statistics!.info,
            TimeSpan.FromSeconds(20), 50), "the match clock did not move after the takeover");

        await RunUntilEndedAsync(live.Select(m => m.id).ToArray());
        foreach (var player in new[] { playerB.playerId, playerC.playerId })
        {
            Assert.True(await Polling.TryUntilAsync(() => OpenTicketsAsync(player).GetAwaiter().GetResult() == 0, TimeSpan.FromSeconds(20), 50),
                "tickets were left open");
            var payouts = await PayoutRowsAsync(player);
            Assert.All(payouts, p => Assert.Equal(1, p.Rows));
            Assert.Equal(await LedgerSumAsync(player), await ChipsAsync(player));
        }
    }
}
