namespace Quorvane.Server.Features.Rewards;

/// <summary>
/// Experience from play and the level it reaches. Points: one per 10 chips staked, 20 per winning
/// ticket, 10 per UTC day played. Going from level n to n + 1 takes 100 × n points, so level n
/// starts at 50 × n × (n − 1) points; <see cref="Standing.Progress"/> is the share of the current level done.
/// </summary>
public static class Experience
{
    public const int ChipsPerPoint = 10;
    public const int PointsPerWin = 20;
    public const int PointsPerDayPlayed = 10;
    public const int MaxLevel = 100;

    /// <summary>A player's level, progress within it (0 to 1) and total points.</summary>
    public readonly record struct Standing(int Level, float Progress, int Points);

    public static int PointsOf(ActivityCounters c)
    {
        ArgumentNullException.ThrowIfNull(c);
        long points = c.BetSum.All / ChipsPerPoint + (long)c.WinCount.All * PointsPerWin + (long)c.DaysPlayed.All * PointsPerDayPlayed;
        return (int)Math.Min(points, int.MaxValue);
    }

    /// <summary>Points at which <paramref name="level"/> starts.</summary>
    public static long LevelStart(int level) => 50L * level * (level - 1);

    public static Standing Of(int points)
    {
        points = Math.Max(0, points);
        int level = 1;
        while (level < MaxLevel && LevelStart(level + 1) <= points) level++;
        if (level == MaxLevel) return new Standing(level, 1f, points);
        float progress = (float)((points - LevelStart(level)) / (double)(100L * level));
        return new Standing(level, Math.Clamp(progress, 0f, 1f), points);
    }
}
