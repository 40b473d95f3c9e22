/*
 * Tests the arithmetic of experience without a service: activity counters become points, and
 * points become a level with progress towards the next.
 */
using Quorvane.Server.Features.Rewards;

namespace Quorvane.Server.Tests.Rewards;

public sealed class ExperienceTests
{
    /// <summary>
    /// Levels start at 100, 300 and 600 points, each step 100 longer than the last. Level 100 is
    /// the cap, where progress stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0f)]
    [InlineData(50, 1, 0.5f)]
    [InlineData(99, 1, 0.99f)]
    [InlineData(100, 2, 0f)]
    [InlineData(200, 2, 0.5f)]
    [InlineData(300, 3, 0f)]
    [InlineData(600, 4, 0f)]
    [InlineData(int.MaxValue, 100, 1f)]
    public void LevelAndProgressFollowFromPoints(int points, int level, float progress)
    {
        var s = Experience.Of(points);
        Assert.Equal(level, s.Level);
        Assert.Equal(progress, s.Progress, 3);
    }

    [Fact]
    public void PointsCountStakesWinsAndDaysPlayed()
    {
        var c = ActivityCounters.Zero with { BetSum = new(0, 0, 0, 1234), WinCount = new(0, 0, 0, 2), DaysPlayed = new(1, 1, 1, 3) };
        // Only the all-time values count: 1234 staked gives 123, two wins 40, three days 30.
        Assert.Equal(123 + 40 + 30, Experience.PointsOf(c));
    }
}
