namespace Quorvane.Server.Features.Sportsbook;

/// <summary>How a sport's score grows and how its final score is priced.</summary>
public enum ScoreModel
{
    /// <summary>Few goals per side, Poisson on the remaining clock (football, ice hockey, baseball).</summary>
    Goals,
    /// <summary>Many points per side, normal approximation (basketball, handball, American football).</summary>
    Points,
    /// <summary>Best-of sets made of points or games (tennis, volleyball, table tennis).</summary>
    Sets,
    /// <summary>Match play over a fixed number of holes (golf).</summary>
    Holes,
    /// <summary>Rounds with a knock-out chance, else a decision (boxing).</summary>
    Rounds,
}

/// <summary>The constants that shape one sport's schedule, scores and markets.</summary>
public sealed class SportProfile
{
    public required int SportId { get; init; }
    public required string Name { get; init; }
    public required ScoreModel Model { get; init; }

    /// <summary>Length of a match in real minutes at speed 1, breaks included.</summary>
    public required double RealMinutes { get; init; }

    /// <summary>Playing time in clock minutes (Goals, Points); for the others the expected units.</summary>
    public double ClockMinutes { get; init; }

    /// <summary>Clock minute at which the break starts, and its length in real minutes (0: none).</summary>
    public double BreakAtMinute { get; init; }
    public double BreakMinutes { get; init; }

    /// <summary>Average score of one side over the whole match (Goals, Points).</summary>
    public double MeanScore { get; init; }

    /// <summary>Points scored by one scoring event (Points model), e.g. 2 in basketball.</summary>
    public int PointsPerEvent { get; init; } = 1;

    /// <summary>Standard deviation factor of the points model (sd = factor * sqrt(mean)).</summary>
    public double PointsSpread { get; init; } = 1.0;

    public bool AllowsDraw { get; init; }

    /// <summary>How strongly the strength ratio moves the expected scores (ratio to this power).</summary>
    public double StrengthExponent { get; init; } = 0.5;

    /// <summary>Share added to the home side's and taken from the away side's expected score.</summary>
    public double HomeAdvantage { get; init; } = 0.08;

    /// <summary>Sets model: sets needed to win, units (points or games) per set, and minutes per unit.</summary>
    public int SetsToWin { get; init; }
    public int UnitsPerSet { get; init; }
    public double MinutesPerUnit { get; init; }

    /// <summary>Holes or rounds in a match.</summary>
    public int Units { get; init; }

    /// <summary>Totals lines offered around the expected total.</summary>
    public float[] TotalLines { get; init; } = [];

    /// <summary>Handicap lines for the home side.</summary>
    public float[] HandicapLines { get; init; } = [];

    /// <summary>Real minutes between kick-offs in one competition at speed 1 (half a match: about two live at once).</summary>
    public double SpacingMinutes => RealMinutes / 2;
}
