/*
 * Checks which connections receive a push when one node of a three-node cluster causes it. Each
 * test signs guests in on chosen nodes, makes something happen on one of them (a leader's tick, a
 * settlement, a second login), then reads what the clients have queued. Game time moves only
 * through the base class's run helpers, while delivery between nodes takes real time, so the tests
 * poll before they compare.
 */
using Quorvane.Protocol;
using Quorvane.Server.Tests.Support;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Cluster;

/// <summary>Pushes of the whole game reach connections on every node, sent once by the node that causes them.</summary>
public sealed class PushTests : ServiceCluster
{
    /// <summary>
    /// Takes only what has already arrived: HasPush is tested before each read, so an empty queue
    /// gives an empty list instead of a wait.
    /// </summary>
    private static async Task<List<string>> DrainAsync(TestClient client, string eventName)
    {
        var texts = new List<string>();
        while (client.HasPush(eventName)) texts.Add((await client.NextPushAsync(eventName))!);
        return texts;
    }

    [Fact]
    public async Task WatchersOnEveryNodeGetTheLeadersLivePushesOnce()
    {
        var live = LiveFootball(A, 1)[0];
        var watchers = new List<TestClient>();
        foreach (var node in Nodes)
        {
            var (client, _) = await GuestAsync(node);
            watchers.Add(client);
            // Asking for the match is the only step that ties each client to it, so the pushes
            // expected below depend on this request.
            Assert.NotNull(await MatchOnAsync(client, live.id));
        }
        try
        {
            await RunAsync(TimeSpan.FromSeconds(3), 6);
            // The followers' watchers hear the leader's pushes through Redis, a moment after the leader's own.
            var onLeader = watchers[Nodes.IndexOf(Leader)];
            foreach (var eventName in new[] { WireEvents.MarketsChanged, WireEvents.StatsChanged })
            {
                // The answer is discarded; the round trip lets pushes sent earlier on this
                // connection arrive before the queue is drained.
                await MatchOnAsync(onLeader, live.id);
                var expected = await DrainAsync(onLeader, eventName);
                Assert.NotEmpty(expected);
                Assert.All(expected, t => Assert.Contains("\"matchId\":" + live.id, t));
                foreach (var follower in watchers.Where(w => w != onLeader))
                {
                    // Gathered across polls, because each drain removes what it returns.
                    var got = new List<string>();
                    Assert.True(await Polling.TryUntilAsync(() =>
                    {
                        got.AddRange(DrainAsync(follower, eventName).GetAwaiter().GetResult());
                        return got.Count >= expected.Count;
                    }, TimeSpan.FromSeconds(20)), "a follower's watcher missed pushes");
                    // Nothing more comes: a follower never pushes the match a second time.
                    await Task.Delay(300);
                    got.AddRange(await DrainAsync(follower, eventName));
                    // Compares whole texts in order, so a lost, repeated or reordered push fails.
                    Assert.Equal(expected, got);
                }
            }
        }
        finally
        {
            foreach (var w in watchers) await w.DisposeAsync();
        }
    }

    [Fact]
    public async Task ASettlementOnTheLeaderUpdatesThePlayersProfileOnAnotherNode()
    {
        var live = LiveFootball(C, 1)[0];
        var (onC, user) = await GuestAsync(C);
        await using var dc = onC;
        var pick = ResultMarket(live).selections!.Values.First();
        // Code 0 means the bet was taken. The loop after it discards the updates received so far,
        // so that the one read later comes from the settlement.
        Assert.Contains("\"code\":0", await DoBetAsync(onC, Single(25, pick)));
        while (onC.HasPush(WireEvents.ProfileUpdate)) await onC.NextPushAsync(WireEvents.ProfileUpdate);

        await RunUntilEndedAsync(live.id);
        Assert.True(await Polling.TryUntilAsync(() => OpenTicketsAsync(user.playerId).GetAwaiter().GetResult() == 0, TimeSpan.FromSeconds(20), 50));
        // The leader settled; the player's only connection is on C.
        var update = WireJson.Deserialize<Player>((await onC.NextPushAsync(WireEvents.ProfileUpdate))!)!;
        Assert.Equal(user.playerId, update.playerId);
        // Compared with the stored balance, since the match result is not known beforehand.
        Assert.Equal(await ChipsAsync(user.playerId), update.chips);
    }

    [Fact]
    public async Task ASecondLoginOnAnotherNodeTellsTheFirstConnection()
    {
        var (onA, user) = await GuestAsync(A);
        await using var da = onA;
        await using var onC = await C.ConnectAsync();
        // The first guest's token makes this a second connection of the same player.
        Assert.Equal(0, (await onC.EmitAsync<LogInData>(WireEvents.Auth, Logins.Guest(user.token))).code);
        var notice = await onA.NextPushAsync(WireEvents.LoggedInFromAnotherDevice);
        Assert.Contains("\"playerId\":" + user.playerId.ToString(System.Globalization.CultureInfo.InvariantCulture), notice);
        Assert.False(onC.HasPush(WireEvents.LoggedInFromAnotherDevice));
    }
}
