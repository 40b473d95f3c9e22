using Dapper;
using Quorvane.Server.Cluster;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Cluster;

/// <summary>Terms from the database, leader writes refused once a newer term exists, and bets paused while no leader is heard.</summary>
public sealed class LeaderTermTests : ServiceCluster
{
    private const string Paused = "Betting is paused for a moment";

    private Task<long> StoredTermAsync() => A.Host.Services.Database.ReadAsync(c => c.ExecuteScalar<long>("SELECT term FROM cluster_terms WHERE id = 1"));

    private Task<List<(long Id, string State, long Term)>> StoredWorldAsync() => A.Host.Services.Database.ReadAsync(c =>
        c.Query<(long, string, long)>("SELECT id, state, term FROM world_matches ORDER BY id").ToList());

    [Fact]
    public async Task BetsOnAFollowerArePausedWhileNoLeaderIsHeardAndResumeAsSoonAsTheNextLeaderPublishes()
    {
        var crashed = Leader;
        long oldTerm = crashed.Host.Services.Cluster.Term;
        var follower = Nodes.First(n => n != crashed);
        var live = LiveFootball(follower, 2);
        var (client, _) = await GuestAsync(follower);
        await using var dc = client;
        Assert.Contains("\"code\":0", await DoBetAsync(client, Single(10, ResultMarket(live[0]).selections!.Values.First())));

        // The leader dies, and the lease stays taken by nobody that plays (a stuck holder), so no node leads.
        var redis = follower.Host.Services.Backplane!.Connection.GetDatabase();
        await crashed.Host.Services.Cluster.CrashAsync();
        Nodes.Remove(crashed);
        await crashed.DisposeAsync();
        await redis.StringSetAsync(ClusterNode.LeaseKey, "nobody:0", TimeSpan.FromMinutes(2));
        Clock.Advance(Sportsbook(follower).Catalogue.Options.TickInterval * 3);

        // The prices shown are three ticks old: browsing still answers, bets do not.
        Assert.NotNull(await MatchOnAsync(client, live[1].id));
        var refused = await DoBetAsync(client, Single(10, ResultMarket(live[1]).selections!.Values.First()));
        Assert.Contains("BETTING_PAUSED", refused);
        Assert.Contains(Paused, refused);
        Assert.DoesNotContain(Nodes, n => Sportsbook(n).TakesBetsOn(live[1].id));

        // The lease comes free: a node leads with a higher term and its first whole world opens betting again.
        await redis.KeyDeleteAsync(ClusterNode.LeaseKey);
        Assert.True(await Polling.TryUntilAsync(() => Nodes.Any(n => n.Host.Services.Cluster.IsLeader), TimeSpan.FromSeconds(LeaseSeconds * 2)),
            "no node took the lead within two leases");
        var leader = Leader;
        Assert.True(leader.Host.Services.Cluster.Term > oldTerm);
        Assert.Equal(leader.Host.Services.Cluster.Term, await StoredTermAsync());
        await Sportsbook(leader).LeadReady.WaitAsync(TimeSpan.FromSeconds(30));
        var onNext = Nodes.First(n => n != leader);
        var (other, _) = await GuestAsync(onNext);
        await using var dother = other;
        string answer = "";
        Assert.True(await Polling.TryUntilAsync(() =>
        {
            // At the price the follower shows now: the new leader played the missed seconds through.
            var again = LiveFootball(onNext, 1)[0];
            answer = DoBetAsync(other, Single(10, ResultMarket(again).selections!.Values.First())).GetAwaiter().GetResult();
            return !answer.Contains("BETTING_PAUSED", StringComparison.Ordinal);
        }, TimeSpan.FromSeconds(20), 50), "betting stayed paused under the new leader");
        Assert.Contains("\"code\":0", answer);
    }

    [Fact]
    public async Task AFollowerThatHeardOfANewerTermButNotItsWorldTakesNoBetsWhileTheOthersDo()
    {
        var leader = Leader;
        var (follower, other) = (Nodes.First(n => n != leader), Nodes.Last(n => n != leader));
        var pick = ResultMarket(LiveFootball(follower, 1)[0]).selections!.Values.First();
        var (onFollower, _) = await GuestAsync(follower);
        var (onOther, _) = await GuestAsync(other);
        await using var df = onFollower;
        await using var dother = onOther;

        // A message of a newer term, in its middle: the follower can no longer vouch for any match it shows.
        var later = new WorldFeedMessage(leader.Host.Services.Cluster.Term + 1, 5, false, []);
        await other.Host.Services.Cluster.Bus.PublishAsync(SportsbookModule.WorldChannel, System.Text.Json.JsonSerializer.Serialize(later));
        Assert.True(await Polling.TryUntilAsync(() => !Sportsbook(follower).TakesBetsOn(SportsbookMatch.MatchIdOfSelection(pick.id)), TimeSpan.FromSeconds(20)),
            "the follower kept vouching for its matches");
        Assert.Contains(Paused, await DoBetAsync(onFollower, Single(10, pick)));
        Assert.Contains("\"code\":0", await DoBetAsync(onOther, Single(10, pick)));
    }

    [Fact]
    public async Task ALeaderWhoseTermWasOvertakenWritesNothingMoreAndStepsDown()
    {
        var leader = Leader;
        await RunAsync(TimeSpan.FromSeconds(5), 2);
        await Sportsbook(leader).SaveWorldAsync();
        await leader.Host.Services.Database.WaitForEarlierWritesAsync();
        long term = leader.Host.Services.Cluster.Term;
        Assert.Equal(term, await StoredTermAsync());
        Assert.Contains(await StoredWorldAsync(), r => r.Term == term);

        // Another node took the next term (as after a lease this one no longer held).
        await A.Host.Services.Database.WriteAsync(scope => scope.Connection.Execute("UPDATE cluster_terms SET term = term + 1 WHERE id = 1",
            transaction: scope.Transaction));
        var before = await StoredWorldAsync();

        // Its world moves on, but nothing of it is stored: the first save is refused in the database.
        Clock.Advance(TimeSpan.FromSeconds(5));
        await Sportsbook(leader).Loop.TickAsync();
        if (leader.Host.Services.Cluster.IsLeader)
            await Assert.ThrowsAsync<LeaderFencedException>(() => Sportsbook(leader).SaveWorldAsync());
        Assert.True(await Polling.TryUntilAsync(() => !leader.Host.Services.Cluster.IsLeader, TimeSpan.FromSeconds(10)), "the leader did not step down");
        Assert.Equal(before, await StoredWorldAsync());

        // The next holder of the lease writes under a term higher still.
        var next = Leader;
        await Sportsbook(next).LeadReady.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(next.Host.Services.Cluster.Term > term + 1);
        await RunAsync(TimeSpan.FromSeconds(5), 1);
        await Sportsbook(next).SaveWorldAsync();
        Assert.Contains(await StoredWorldAsync(), r => r.Term == next.Host.Services.Cluster.Term);
    }
}
