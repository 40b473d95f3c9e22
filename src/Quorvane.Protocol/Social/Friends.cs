namespace Quorvane.Protocol;

/// <summary>
/// Envelope of the friend requests ("getFriends", "getPlayerById", "friendRequest",
/// "friendRequestRemove") and the answer of "friendRequest", where <see cref="friend"/> is filled.
/// </summary>
public class Friends
{
    public string? request;
    public string? friendRequest;
    public FindPlayerData? data;
    public AlreadyFriendData? friend;
    public string? description;
}

/// <summary>Player identifiers as decimal texts; the one an operation does not use is null.</summary>
public class FindPlayerData
{
    public string? friendId;
    public string? findPlayerId;
}

/// <summary>A player as the friend operations show it.</summary>
public class AlreadyFriendData
{
    /// <summary>0 not a friend; any other value a friend.</summary>
    public int friendStatus;
    public int friendId;
    /// <summary>0 means "use <see cref="friendId"/>".</summary>
    public int playerId;
    public string? nickName;
    public string? picture;
    public int level;
    public float xp;
    public int vipStatus;
}

/// <summary>Answer of "getFriends" and "getPlayerById"; a present <see cref="error"/> means the lookup failed.</summary>
public class FriendsCallBack
{
    public string? friendRequest;
    public List<AlreadyFriendData>? friends;
    public AlreadyFriendData? findPlayer;
    public BetResponseError? error;
    public string? description;
}

/// <summary>Answer of "friendRequestRemove"; <see cref="code"/> 0 means removed.</summary>
public class FindRemoveCallbackData
{
    public int code;
    public string? message;
    public string? description;
}
