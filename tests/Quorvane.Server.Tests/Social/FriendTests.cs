/*
 * Runs the friend requests between guests on a real service: look up, ask, accept, list and
 * remove. The status is seen from the caller's side: 1 after asking, 2 once both have asked, and 0
 * otherwise, which includes a request waiting for the caller's answer. Two guests walk through the
 * whole cycle, and the other tests send ids that must be refused.
 */
using System.Globalization;
using Quorvane.Protocol;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Social;

public sealed class FriendTests : IAsyncLifetime
{
    private TestService _service = null!;

    public async Task InitializeAsync() => _service = await TestService.StartAsync();

    public async Task DisposeAsync() => await _service.DisposeAsync();

    private async Task<(TestClient, User)> GuestAsync()
    {
        var client = await _service.ConnectAsync();
        return (client, await Logins.GuestAsync(client));
    }

    /// <summary>
    /// Ids travel as text, so they are written the same way under any system culture.
    /// </summary>
    private static string Text(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Lookup sends the id in findPlayerId, while asking and removing send it in friendId. Filling
    /// the wrong field would leave the one that is read null.
    /// </summary>
    private static Task<FriendsCallBack> LookupAsync(TestClient c, string? text) =>
        c.RequestAsync<FriendsCallBack>(WireEvents.Action, WireRequests.GetPlayerById, new FindPlayerData { findPlayerId = text });

    private static Task<Friends> RequestAsync(TestClient c, string? id) =>
        c.RequestAsync<Friends>(WireEvents.Action, WireRequests.FriendRequest, new FindPlayerData { friendId = id });

    private static Task<FindRemoveCallbackData> RemoveAsync(TestClient c, string? id) =>
        c.RequestAsync<FindRemoveCallbackData>(WireEvents.Action, WireRequests.FriendRequestRemove, new FindPlayerData { friendId = id });

    /// <summary>
    /// Sends no data, as the list belongs to the player signed in on this connection. The result is
    /// taken as not null, so an answer without a list fails the test.
    /// </summary>
    private static async Task<List<AlreadyFriendData>> ListAsync(TestClient c) =>
        (await c.RequestAsync<FriendsCallBack>(WireEvents.Action, WireRequests.GetFriends, null)).friends!;

    [Fact]
    public async Task PlayerIdsHaveAtLeastFiveDigits()
    {
        var (client, user) = await GuestAsync();
        await using var _ = client;
        Assert.InRange(user.playerId, 10000, int.MaxValue);
    }

    [Fact]
    public async Task RequestsBothWaysMakeFriendsAndRemovalEndsItBothWays()
    {
        var (a, ua) = await GuestAsync();
        var (b, ub) = await GuestAsync();
        await using var _a = a;
        await using var _b = b;

        var asked = await RequestAsync(a, Text(ub.playerId));
        Assert.True(string.IsNullOrEmpty(asked.description));
        Assert.Equal(1, asked.friend!.friendStatus);
        Assert.Equal(ub.playerId, asked.friend.playerId);
        Assert.Equal(1, (await LookupAsync(a, Text(ub.playerId))).findPlayer!.friendStatus);
        // The lookup gives b the same 0 as for a stranger, although a has asked. The waiting
        // request shows in b's list instead.
        Assert.Equal(0, (await LookupAsync(b, Text(ua.playerId))).findPlayer!.friendStatus);
        // The other side sees the waiting request and accepts it by asking back.
        Assert.Equal(0, Assert.Single(await ListAsync(b)).friendStatus);

        Assert.Equal(2, (await RequestAsync(b, Text(ua.playerId))).friend!.friendStatus);
        var mine = Assert.Single(await ListAsync(a));
        Assert.Equal((ub.playerId, 2, ub.level), (mine.playerId, mine.friendStatus, mine.level));
        Assert.Equal(ub.nickName, mine.nickName);
        Assert.Equal(2, Assert.Single(await ListAsync(b)).friendStatus);
        // Asking someone who is already a friend answers 2 again and does not fall back to a
        // waiting request.
        Assert.Equal(2, (await RequestAsync(a, Text(ub.playerId))).friend!.friendStatus);

        // The player who accepted does the removing here, so either side can end it, not just the
        // one who asked first.
        Assert.Equal(0, (await RemoveAsync(b, Text(ua.playerId))).code);
        Assert.Empty(await ListAsync(a));
        Assert.Empty(await ListAsync(b));
        // Both sides must be back at 0. A leftover request from one of them would show as 1 in
        // that player's lookup.
        Assert.Equal(0, (await LookupAsync(a, Text(ub.playerId))).findPlayer!.friendStatus);
        Assert.Equal(0, (await LookupAsync(b, Text(ua.playerId))).findPlayer!.friendStatus);
    }

    [Theory]
    [InlineData("self")]
    [InlineData("unknown id")]
    [InlineData("not a number")]
    [InlineData("missing")]
    public async Task RequestAndRemovalRefuseSelfAndUnknownIds(string idCase)
    {
        var (a, ua) = await GuestAsync();
        await using var _a = a;
        // The player's own id is known just after sign-in, so the test data carries a case name
        // that is turned into the id here. The unknown id is a well-formed number, and the last
        // case sends null.
        string? id = idCase switch
        {
            "self" => Text(ua.playerId),
            "unknown id" => "987654321",
            "not a number" => "12a45",
            _ => null,
        };
        var asked = await RequestAsync(a, id);
        Assert.Null(asked.friend);
        Assert.False(string.IsNullOrEmpty(asked.description));
        // Removal reports refusal through a code other than 0, whereas a refused request has a
        // description and no friend.
        Assert.NotEqual(0, (await RemoveAsync(a, id)).code);
        Assert.Empty(await ListAsync(a));
    }

    /// <summary>
    /// The texts cover letters, a space inside, a sign, fewer than five digits, nothing at all, a
    /// number too large for an int, and a well-formed id that belongs to nobody. Each must give an
    /// error answer instead of a failed parse.
    /// </summary>
    [Theory]
    [InlineData("abcde")]
    [InlineData("12 345")]
    [InlineData("-10001")]
    [InlineData("1234")]
    [InlineData("")]
    [InlineData("99999999999999")]
    [InlineData("98765")]
    public async Task LookupsOfTextsThatNameNoPlayerCarryAnError(string text)
    {
        var (a, _) = await GuestAsync();
        await using var _a = a;
        var found = await LookupAsync(a, text);
        Assert.NotNull(found.error);
        Assert.False(string.IsNullOrEmpty(found.error!.description));
        Assert.Null(found.findPlayer);
    }

    [Fact]
    public async Task LookupByTypedIdFindsThePlayerWithPicture()
    {
        var (a, _) = await GuestAsync();
        var (b, ub) = await GuestAsync();
        await using var _a = a;
        await using var _b = b;
        var found = (await LookupAsync(a, Text(ub.playerId))).findPlayer!;
        // The found player's id comes back in both playerId and friendId, and the status is 0
        // because neither has asked.
        Assert.Equal((ub.playerId, ub.playerId, ub.nickName, 0), (found.playerId, found.friendId, found.nickName, found.friendStatus));
        // A player without a picture is answered with null, even if the sign-in gave an empty
        // text.
        Assert.Equal(string.IsNullOrEmpty(ub.picture) ? null : ub.picture, found.picture);
    }
}
