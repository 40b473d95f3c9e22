using Quorvane.Protocol;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>
/// The answer to an accepted "doBet": the client reads the same text as a <see cref="BetResponse"/>
/// (code 0) and as the <see cref="Player"/> after the stake.
/// </summary>
public sealed class BetAccepted : Player
{
    public int code;
    public string? description;
}

/// <summary>The answer to "leave"; the client ignores it.</summary>
public sealed class LeaveAnswer
{
    public int code;
}
