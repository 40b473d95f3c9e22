using System.Security.Cryptography;

namespace Quorvane.Server.Features.Rewards;

/// <summary>Settings of the rewards feature.</summary>
public sealed record RewardsOptions
{
    /// <summary>Counts friends referred, tournaments joined and profile edits; null reads the tables the service has (<see cref="StoredActivitySource"/>).</summary>
    public IActivitySource? Activity { get; init; }

    /// <summary>Draws the free bet's prize: a number from 0 to the exclusive bound given (tests fix it).</summary>
    public Func<int, int> Roll { get; init; } = RandomNumberGenerator.GetInt32;
}
