/*
 * Checks the friend, player lookup and avatar messages against literal JSON. Requests must match
 * the whole text, including members written as null, and answers are checked by the members they
 * fill. Some types serve more than one purpose: Friends is both a request and the answer to adding
 * a friend, and FriendsCallBack holds a list, a found player or an error.
 */
namespace Quorvane.Protocol.Tests;

public class SocialRecordTests
{
    [Theory]
    [InlineData("getFriends", null, null,
        """{"request":"getFriends","friendRequest":null,"data":null,"friend":null,"description":null}""")]
    [InlineData("getPlayerById", null, "12345",
        """{"request":"getPlayerById","friendRequest":null,"data":{"friendId":null,"findPlayerId":"12345"},"friend":null,"description":null}""")]
    [InlineData("friendRequest", "42", null,
        """{"request":"friendRequest","friendRequest":null,"data":{"friendId":"42","findPlayerId":null},"friend":null,"description":null}""")]
    [InlineData("friendRequestRemove", "42", null,
        """{"request":"friendRequestRemove","friendRequest":null,"data":{"friendId":"42","findPlayerId":null},"friend":null,"description":null}""")]
    public void FriendRequestsCarryEveryMemberInOrder(string request, string? friendId, string? findPlayerId, string expected)
    {
        // Data is null only when neither id is given, as for getFriends. With one id the object is
        // sent and the other id is written as null, so 42 alone gives friendId "42" and
        // findPlayerId null.
        var friends = new Friends
        {
            request = request,
            data = friendId is null && findPlayerId is null ? null : new FindPlayerData { friendId = friendId, findPlayerId = findPlayerId },
        };

        Assert.Equal(expected, WireJson.Serialize(friends));
    }

    [Theory]
    [InlineData("""{"request":"editProfile","data":{"encodedAvatarData":"data:image/png;base64,iVBORw0KGgo=","nickName":"Ana"}}""")]
    public void AvatarRequestHasNoDescriptionMember(string expected)
    {
        var avatar = new EditAvatar
        {
            request = "editProfile",
            data = new EditAvatar.Data { encodedAvatarData = "data:image/png;base64,iVBORw0KGgo=", nickName = "Ana" },
        };

        // The exact comparison is what proves that no description member is written, unlike in the
        // friend requests, where it appears as null.
        Assert.Equal(expected, WireJson.Serialize(avatar));
    }

    [Fact]
    public void FriendListAndLookupAnswersAreRead()
    {
        var list = WireJson.Deserialize<FriendsCallBack>(
            """{"friends":[{"friendStatus":1,"friendId":8,"playerId":0,"nickName":"Bo","level":3,"xp":0.4},{"friendStatus":2,"playerId":9}],"description":""}""")!;
        var lookup = WireJson.Deserialize<FriendsCallBack>(
            """{"findPlayer":{"friendStatus":0,"playerId":12345,"nickName":"Cy","picture":"https://img/c.png"}}""")!;
        var missing = WireJson.Deserialize<FriendsCallBack>("""{"error":{"name":"NotFound","code":404,"description":"No player"}}""")!;

        // The second friend has a playerId but no friendId, which reads as 0, so a zero here can
        // mean that the id was not sent.
        Assert.Equal([8, 0], list.friends!.Select(f => f.friendId));
        Assert.Equal((1, 0, "Bo", 3, 0.4f), (list.friends![0].friendStatus, list.friends[0].playerId, list.friends[0].nickName, list.friends[0].level, list.friends[0].xp));
        Assert.Equal((0, 12345, "https://img/c.png"), (lookup.findPlayer!.friendStatus, lookup.findPlayer.playerId, lookup.findPlayer.picture));
        // A successful lookup leaves error null, and callers can tell it from the not-found answer
        // by that.
        Assert.Null(lookup.error);
        Assert.Equal((404, "No player"), (missing.error!.code, missing.error.description));
    }

    [Fact]
    public void AddAndRemoveAnswersAreRead()
    {
        var added = WireJson.Deserialize<Friends>("""{"friend":{"friendStatus":1,"friendId":42},"description":null}""")!;
        var removed = WireJson.Deserialize<FindRemoveCallbackData>("""{"code":0,"message":"ok"}""")!;
        // The capitalised name must fill the same member. If letter case mattered, this refusal
        // could read as the default 0, the same code as the successful removal above.
        var refused = WireJson.Deserialize<FindRemoveCallbackData>("""{"Code":5}""")!;

        Assert.Equal((1, 42), (added.friend!.friendStatus, added.friend.friendId));
        Assert.Equal(0, removed.code);
        Assert.Equal(5, refused.code);
    }

    [Fact]
    public void AvatarAnswerIsAPlayerWithTheStoredPicture()
    {
        // The answer is the player itself at the top level, without an envelope around it.
        var player = WireJson.Deserialize<Player>("""{"playerId":4,"nickName":"Ana","picture":"https://img/avatars/4.png"}""")!;

        Assert.Equal("https://img/avatars/4.png", player.picture);
    }
}
