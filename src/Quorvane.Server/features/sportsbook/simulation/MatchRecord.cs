namespace Quorvane.Server.Features.Sportsbook;

/// <summary>Kinds of what happens in a match; each has the text the statistics screen shows.</summary>
public enum MatchEventKind : byte
{
    Goal, YellowCard, RedCard, Substitution, HalfTime, Penalty, Suspension, Run, Touchdown, FieldGoal, Safety, SetWon, HoleWon, Knockdown, Knockout, Decision,
}

/// <summary>One event at a clock minute (1-based, as a match clock shows it).</summary>
public readonly record struct MatchEvent(int Minute, MatchEventKind Kind, bool IsHome, string? Name1 = null, string? Name2 = null, string? Note = null);

/// <summary>One statistic of a sport, in the order the rows are listed.</summary>
public enum StatKind : byte
{
    Possession, Shots, ShotsOnTarget, Corners, Fouls, YellowCards, RedCards, Offsides,
    ShotsOnGoal, PenaltyMinutes, Hits, Errors,
    TwoPointers, ThreePointers, FreeThrows, Rebounds,
    Touchdowns, FieldGoals, Safeties, FirstDowns,
    Saves, Suspensions,
    SetsWon, UnitsWon, Aces,
    HolesWon, Birdies,
    Knockdowns, PunchesLanded,
}

/// <summary>
/// What a match produced so far: its events in order and its statistic counters. Written by the
/// simulator under the catalogue's lock; readers copy it under the same lock.
/// </summary>
public sealed class MatchRecord
{
    private const int Kinds = (int)StatKind.PunchesLanded + 1;

    public List<MatchEvent> Events { get; } = [];
    public int[] Home { get; } = new int[Kinds];
    public int[] Away { get; } = new int[Kinds];

    /// <summary>Players sent off or substituted (not on the field any more), and bench players used, by squad index.</summary>
    public ulong HomeGone { get; set; }
    public ulong AwayGone { get; set; }
    public ulong HomeUsed { get; set; }
    public ulong AwayUsed { get; set; }

    /// <summary>Substitutions made per side.</summary>
    public int HomeSubs { get; set; }
    public int AwaySubs { get; set; }

    /// <summary>Possession share of the home side so far, weighted by the minutes played.</summary>
    public double PossessionSum { get; set; }
    public double PossessionMinutes { get; set; }

    public int[] Side(bool home) => home ? Home : Away;

    public void Add(MatchEvent e) => Events.Add(e);

    /// <summary>The rows a sport lists, in order.</summary>
    public static StatKind[] RowsOf(int sportId) => sportId switch
    {
        1 => [StatKind.Possession, StatKind.Shots, StatKind.ShotsOnTarget, StatKind.Corners, StatKind.Fouls, StatKind.YellowCards, StatKind.RedCards, StatKind.Offsides],
        2 => [StatKind.ShotsOnGoal, StatKind.Saves, StatKind.PenaltyMinutes, StatKind.Hits],
        11 => [StatKind.Hits, StatKind.Errors],
        3 => [StatKind.TwoPointers, StatKind.ThreePointers, StatKind.FreeThrows, StatKind.Rebounds, StatKind.Fouls],
        6 => [StatKind.Touchdowns, StatKind.FieldGoals, StatKind.Safeties, StatKind.FirstDowns],
        29 => [StatKind.Shots, StatKind.Saves, StatKind.Suspensions],
        4 => [StatKind.SetsWon, StatKind.UnitsWon, StatKind.Aces],
        5 or 41 => [StatKind.SetsWon, StatKind.UnitsWon],
        27 => [StatKind.HolesWon, StatKind.Birdies],
        17 => [StatKind.Knockdowns, StatKind.PunchesLanded],
        _ => [],
    };

    public static string NameOf(StatKind kind, int sportId) => kind switch
    {
        StatKind.Possession => "Ball possession",
        StatKind.Shots => "Shots",
        StatKind.ShotsOnTarget => "Shots on target",
        StatKind.Corners => "Corners",
        StatKind.Fouls => "Fouls",
        StatKind.YellowCards => "Yellow cards",
        StatKind.RedCards => "Red cards",
        StatKind.Offsides => "Offsides",
        StatKind.ShotsOnGoal => "Shots on goal",
        StatKind.PenaltyMinutes => "Penalty minutes",
        StatKind.Hits => "Hits",
        StatKind.Errors => "Errors",
        StatKind.TwoPointers => "2-point field goals",
        StatKind.ThreePointers => "3-point field goals",
        StatKind.FreeThrows => "Free throws",
        StatKind.Rebounds => "Rebounds",
        StatKind.Touchdowns => "Touchdowns",
        StatKind.FieldGoals => "Field goals",
        StatKind.Safeties => "Safeties",
        StatKind.FirstDowns => "First downs",
        StatKind.Saves => "Saves",
        StatKind.Suspensions => "2-minute suspensions",
        StatKind.SetsWon => "Sets won",
        StatKind.UnitsWon => sportId == 4 ? "Games won" : "Points won",
        StatKind.Aces => "Aces",
        StatKind.HolesWon => "Holes won",
        StatKind.Birdies => "Birdies",
        StatKind.Knockdowns => "Knockdowns",
        StatKind.PunchesLanded => "Punches landed",
        _ => kind.ToString(),
    };

    /// <summary>The event kind as the statistics screen names it ("Goal", "Yellow Card", "Red card" and "Substitution" get their icons).</summary>
    public static string NameOf(MatchEventKind kind) => kind switch
    {
        MatchEventKind.Goal => "Goal",
        MatchEventKind.YellowCard => "Yellow Card",
        MatchEventKind.RedCard => "Red card",
        MatchEventKind.Substitution => "Substitution",
        MatchEventKind.HalfTime => "Half-time",
        MatchEventKind.Penalty => "Penalty",
        MatchEventKind.Suspension => "2 minutes",
        MatchEventKind.Run => "Run",
        MatchEventKind.Touchdown => "Touchdown",
        MatchEventKind.FieldGoal => "Field goal",
        MatchEventKind.Safety => "Safety",
        MatchEventKind.SetWon => "Set won",
        MatchEventKind.HoleWon => "Hole won",
        MatchEventKind.Knockdown => "Knockdown",
        MatchEventKind.Knockout => "Knockout",
        MatchEventKind.Decision => "Decision",
        _ => kind.ToString(),
    };
}
