namespace Quorvane.Server.Features.Sportsbook;

/// <summary>How much of the world is kept: the past and future a new world gets, retention, saving.</summary>
public sealed record WorldOptions
{
    /// <summary>Days of finished matches a new world starts with.</summary>
    public double DaysBack { get; init; } = 7;

    /// <summary>Days of fixtures kept planned ahead.</summary>
    public double DaysAhead { get; init; } = 7;

    /// <summary>Finished matches older than this may be removed (never while a ticket on them is open).</summary>
    public double RetentionDays { get; init; } = 30;

    /// <summary>Bounds the past and future of one competition (fast simulation speeds make days long).</summary>
    public int MaxPerCompetition { get; init; } = 900;

    /// <summary>Live and offered matches are written this often; a crash loses at most this much play.</summary>
    public TimeSpan SaveInterval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How often the schedule is extended and old matches are removed.</summary>
    public TimeSpan MaintenanceInterval { get; init; } = TimeSpan.FromMinutes(10);
}
