/*
 * Tests which connections receive live match pushes. Opening a match with a getMatch request puts
 * the connection in that match's room, and it stays there until it leaves, opens another match or
 * disconnects. The first test reads the pushes that clients receive; the second reads room sizes
 * on the server. Before a test claims that no push came, it makes a round trip with SyncAsync, so
 * that pushes still on their way are counted.
 */
using Quorvane.Protocol;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Sportsbook;

public sealed class LiveRoomTests : SportsbookService
{
    /// <summary>
    /// The request has a side effect that the tests depend on: besides returning the match, it
    /// joins the client to the match's room.
    /// </summary>
    private static async Task<Match> OpenAsync(TestClient client, int matchId) =>
        Assert.Single(WireJson.Deserialize<List<Match>>(await client.EmitRawAsync(WireEvents.GetData,
            Envelope(WireRequests.GetMatch, WireJson.Serialize(new DataParams { matchId = matchId }))))!);

    /// <summary>A round trip: pushes sent before it are delivered before its answer.</summary>
    private static Task<string> SyncAsync(TestClient client) =>
        client.EmitRawAsync(WireEvents.GetData, Envelope(WireRequests.GetSport, "null"));

    [Fact]
    public async Task PushesReachOnlyTheRoomOfTheOpenMatchUntilItIsLeft()
    {
        // Clients a and b open different matches and c opens none, so a push sent to the wrong
        // room shows up at one of them.
        var live = LiveFootball(2);
        var (a, _) = await GuestAsync();
        var (b, _) = await GuestAsync();
        var (c, _) = await GuestAsync();
        await using var da = a;
        await using var db = b;
        await using var dc = c;
        var shownA = await OpenAsync(a, live[0].id);
        await OpenAsync(b, live[1].id);
        Assert.StartsWith("match:", shownA.room);

        // Live prices move within a few seconds: both rooms get their own match's changes.
        await RunAsync(TimeSpan.FromSeconds(3), 4);
        var pushA = WireJson.Deserialize<MatchUpdateData>((await a.NextPushAsync(WireEvents.MarketsChanged))!)!;
        var pushB = WireJson.Deserialize<MatchUpdateData>((await b.NextPushAsync(WireEvents.MarketsChanged))!)!;
        Assert.Equal(live[0].id, pushA.matchId);
        Assert.Equal(live[1].id, pushB.matchId);
        Assert.NotEmpty(pushA.markets!);
        // A push may carry only some of the markets, but each id must be known from the opened
        // match, or the client would have nothing to update.
        Assert.All(pushA.markets!, m => Assert.Contains(m.id, shownA.markets!.Values.Select(x => x.id)));
        var stats = WireJson.Deserialize<StatsUpdateData>((await a.NextPushAsync(WireEvents.StatsChanged))!)!;
        Assert.Equal(live[0].id, stats.matchId);
        Assert.False(string.IsNullOrEmpty(stats.stats!.score));
        await SyncAsync(a);
        await SyncAsync(b);
        await SyncAsync(c);
        // Empties the queue while checking it, so pushes from before the leave can't be mistaken
        // for later ones.
        while (a.HasPush(WireEvents.MarketsChanged))
            Assert.Equal(live[0].id, WireJson.Deserialize<MatchUpdateData>((await a.NextPushAsync(WireEvents.MarketsChanged))!)!.matchId);
        while (b.HasPush(WireEvents.MarketsChanged))
            Assert.Equal(live[1].id, WireJson.Deserialize<MatchUpdateData>((await b.NextPushAsync(WireEvents.MarketsChanged))!)!.matchId);
        Assert.False(c.HasPush(WireEvents.MarketsChanged));
        Assert.False(c.HasPush(WireEvents.StatsChanged));

        // "leave" with the room stops them; B still gets its own.
        await a.EmitRawAsync(WireEvents.Leave, WireJson.Serialize(new LeaveData { data = new LeaveRoom { room = shownA.room } }));
        while (a.HasPush(WireEvents.StatsChanged)) await a.NextPushAsync(WireEvents.StatsChanged);
        // Both of a's queues have been emptied by now, so whatever it holds after this run must
        // have arrived since.
        await RunAsync(TimeSpan.FromSeconds(3), 4);
        // Shows that changes were pushed during this run; without it, silence at a could simply
        // mean that no price moved.
        Assert.NotNull(await b.NextPushAsync(WireEvents.MarketsChanged));
        await SyncAsync(a);
        Assert.False(a.HasPush(WireEvents.MarketsChanged));
        Assert.False(a.HasPush(WireEvents.StatsChanged));
    }

    [Fact]
    public async Task OpeningAnotherMatchMovesTheConnectionAndDisconnectingLeaves()
    {
        var live = LiveFootball(2);
        var ns = Service.Host.Services.Namespace;
        var (a, _) = await GuestAsync();
        var first = await OpenAsync(a, live[0].id);
        Assert.Equal(1, ns.RoomSize(first.room!));
        var second = await OpenAsync(a, live[1].id);
        // No leave was sent: opening the second match alone takes the connection out of the first
        // room.
        Assert.Equal(0, ns.RoomSize(first.room!));
        Assert.Equal(1, ns.RoomSize(second.room!));

        // "leave" of a room that is not a match room (the player's own) is ignored.
        await a.EmitRawAsync(WireEvents.Leave, """{"data":{"room":"player:1"}}""");
        await a.EmitRawAsync(WireEvents.Leave, """{"data":null}""");
        await a.EmitRawAsync(WireEvents.Leave, "not json");
        // After a foreign room, null data and text that is not JSON, the connection must still be
        // in its match room.
        Assert.Equal(1, ns.RoomSize(second.room!));

        await a.DisposeAsync();
        // The server may notice the disconnect a little later, so this polls every 25 ms for up to
        // 5 seconds. Its result is ignored because the assertion below decides.
        await Quorvane.TestSupport.Polling.TryUntilAsync(() => ns.RoomSize(second.room!) == 0, TimeSpan.FromSeconds(5), 25);
        Assert.Equal(0, ns.RoomSize(second.room!));
    }
}
