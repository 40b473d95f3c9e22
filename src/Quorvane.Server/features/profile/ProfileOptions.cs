namespace Quorvane.Server.Features.Profile;

/// <summary>Settings of the profile feature.</summary>
public sealed record ProfileOptions
{
    /// <summary>Largest avatar accepted, in pixels on either side.</summary>
    public int MaxAvatarSide { get; init; } = 512;

    /// <summary>Largest avatar PNG accepted, in bytes.</summary>
    public int MaxAvatarBytes { get; init; } = 256 * 1024;
}
