/*
 * Answers friend requests by handing the asker's id and the id text from the request data to
 * FriendService, then wrapping the outcome in the record that the request expects. The service
 * parses the id and decides on refusals; nothing is validated here. A refusal is returned as a
 * normal answer with a text for the player, not thrown.
 */
using Quorvane.Protocol;
using Quorvane.Server.Domain;
using Quorvane.Server.Game;

namespace Quorvane.Server.Features.Social;

/// <summary>Maps the friend requests to the domain and its results to the wire records.</summary>
internal sealed class FriendHandlers(FriendService friends)
{
    public async ValueTask<object?> GetFriendsAsync(RequestContext ctx)
    {
        var list = await friends.ListAsync(ctx.PlayerId).ConfigureAwait(false);
        return new FriendsCallBack { friendRequest = WireRequests.GetFriends, friends = list.Select(ToWire).ToList() };
    }

    public async ValueTask<object?> GetPlayerByIdAsync(RequestContext ctx)
    {
        // A short id such as "1234" is refused here as TooShort, while the request and remove
        // operations turn the same input into NotFound.
        var found = await friends.FindAsync(ctx.PlayerId, ReadData(ctx)?.findPlayerId).ConfigureAwait(false);
        if (found.Player is null)
        {
            string text = FriendService.TextOf(found.Refusal);
            return new FriendsCallBack { friendRequest = WireRequests.GetPlayerById, error = Error(found.Refusal, text), description = text };
        }
        return new FriendsCallBack { friendRequest = WireRequests.GetPlayerById, friends = [], findPlayer = ToWire(found.Player) };
    }

    public async ValueTask<object?> FriendRequestAsync(RequestContext ctx)
    {
        var result = await friends.RequestAsync(ctx.PlayerId, ReadData(ctx)?.friendId).ConfigureAwait(false);
        return result.Player is null
            ? new Friends { request = WireRequests.FriendRequest, description = FriendService.TextOf(result.Refusal) }
            : new Friends { request = WireRequests.FriendRequest, friend = ToWire(result.Player) };
    }

    public async ValueTask<object?> FriendRequestRemoveAsync(RequestContext ctx)
    {
        // None comes back for any existing player but the asker, even when there was no row to
        // delete, so removing twice still gives code 0.
        var refusal = await friends.RemoveAsync(ctx.PlayerId, ReadData(ctx)?.friendId).ConfigureAwait(false);
        return refusal == FriendRefusal.None
            ? new FindRemoveCallbackData { code = 0, message = "removed" }
            : new FindRemoveCallbackData { code = 1, description = FriendService.TextOf(refusal) };
    }

    /// <summary>An unreadable <c>data</c> reads as no id, which every operation refuses on its own terms.</summary>
    private static FindPlayerData? ReadData(RequestContext ctx) => ctx.TryReadData<FindPlayerData>(out var data) ? data : null;

    /// <summary>
    /// FindAsync refuses with NotFound, NotAnId or TooShort, so the second name covers the last
    /// two. Ten digits count as NotFound.
    /// </summary>
    private static BetResponseError Error(FriendRefusal refusal, string text) => new()
    {
        name = refusal == FriendRefusal.NotFound ? "PLAYER_NOT_FOUND" : "INVALID_PLAYER_ID",
        code = 1,
        description = text,
    };

    /// <summary>
    /// The enum's number is sent as it is, so renumbering FriendStatus would change the wire.
    /// </summary>
    internal static AlreadyFriendData ToWire(FriendView v) => new()
    {
        friendStatus = (int)v.Status,
        friendId = v.Id,
        playerId = v.Id,
        nickName = v.NickName,
        picture = v.Picture,
        level = v.Level,
        xp = v.Xp,
        vipStatus = v.VipStatus,
    };
}
