namespace Quorvane.Server.Features.Social;

/// <summary>How another player stands to the asking player, as the wire's <c>friendStatus</c>.</summary>
public enum FriendStatus
{
    /// <summary>No request from the asker (the other side may have asked: adding then accepts).</summary>
    None = 0,

    /// <summary>The asker has asked; the other side has not answered.</summary>
    Requested = 1,

    /// <summary>Both have asked: friends.</summary>
    Friends = 2,
}

public static class FriendStatuses
{
    public static FriendStatus Of(bool sent, bool received) => sent ? (received ? FriendStatus.Friends : FriendStatus.Requested) : FriendStatus.None;
}
