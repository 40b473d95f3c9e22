namespace Quorvane.Server.Features.Social;

/// <summary>Settings of the friends feature.</summary>
public sealed record SocialOptions
{
    /// <summary>Most requests one player may have sent (friends included).</summary>
    public int MaxFriends { get; init; } = 500;
}
