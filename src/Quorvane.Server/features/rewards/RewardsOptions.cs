using System.Security.Cryptography;

namespace Quorvane.Server.Features.Rewards;

/// <summary>Settings of the rewards feature.</summary>
public sealed record RewardsOptions
{
    /// <summary>Counts friends referred, tournaments joined and profile edits; zero until those features supply one.</summary>
    public IActivitySource Activity { get; init; } = NoActivitySource.Instance;

    /// <summary>Draws the free bet's prize: a number from 0 to the exclusive bound given (tests fix it).</summary>
    public Func<int, int> Roll { get; init; } = RandomNumberGenerator.GetInt32;
}
