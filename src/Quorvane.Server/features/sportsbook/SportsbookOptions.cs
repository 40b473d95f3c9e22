namespace Quorvane.Server.Features.Sportsbook;

/// <summary>Settings of the catalogue and its live simulation; derive a changed copy with <c>with</c>.</summary>
public sealed record SportsbookOptions
{
    /// <summary>Seed of the generated catalogue; the same seed and start time give the same catalogue.</summary>
    public int Seed { get; init; } = 20240611;

    /// <summary>How much faster than real time matches run: 1 real, 30 makes a football match last 3.5 minutes.</summary>
    public double Speed { get; init; } = 1;

    /// <summary>Time between two simulator ticks.</summary>
    public TimeSpan TickInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Markets stay suspended this long (real time) after a goal, a set or a sending-off.</summary>
    public TimeSpan SuspendAfterEvent { get; init; } = TimeSpan.FromSeconds(6);

    /// <summary>Live prices are recomputed at least this often; upcoming ones ten times less often.</summary>
    public TimeSpan RepriceInterval { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>Upcoming matches kept scheduled per competition.</summary>
    public int UpcomingPerCompetition { get; init; } = 5;

    /// <summary>Finished matches kept per competition (statistics, late look-ups).</summary>
    public int FinishedKept { get; init; } = 3;

    /// <summary>First match id; a service with stored bets starts above their match ids.</summary>
    public int FirstMatchId { get; init; } = 10001;

    /// <summary>Largest payout of one bet, in chips.</summary>
    public int MaxPayout { get; init; } = 100_000_000;

    /// <summary>Pending legs settled per write; other writes run between two chunks of a popular match.</summary>
    public int SettlementChunk { get; init; } = 200;

    /// <summary>Matches running at once per competition, relative to the usual two (load tests use more).</summary>
    public double ScheduleDensity { get; init; } = 1;

    public double EffectiveSpeed => Speed is > 0 and < 10_000 ? Speed : 1;
    public double EffectiveDensity => ScheduleDensity is >= 0.1 and <= 20 ? ScheduleDensity : 1;
}
