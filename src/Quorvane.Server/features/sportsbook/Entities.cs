namespace Quorvane.Server.Features.Sportsbook;

public sealed class SportEntry(SportProfile profile)
{
    public SportProfile Profile { get; } = profile;
    public int Id => Profile.SportId;
    public string Name => Profile.Name;
}

public sealed record RegionEntry(int Id, string Name);

public sealed record TeamEntry(int Id, string Name);

/// <summary>A competition and its rolling schedule.</summary>
public sealed class CompetitionEntry(int id, SportProfile sport, RegionEntry region, string name, TeamEntry[] teams)
{
    public int Id { get; } = id;
    public SportProfile Sport { get; } = sport;
    public RegionEntry Region { get; } = region;
    public string Name { get; } = name;
    public TeamEntry[] Teams { get; } = teams;

    /// <summary>Matches not yet dropped, in kick-off order (finished ones first).</summary>
    public List<SportsbookMatch> Matches { get; } = [];

    /// <summary>Kick-off of the last scheduled match.</summary>
    public DateTime LastKickoff { get; set; }

    /// <summary>Index of the next pairing, so consecutive fixtures differ.</summary>
    public int NextPairing { get; set; }

    private long _changes;

    /// <summary>
    /// Moves with every change the browsing lists can show: a version step of one of its matches, a
    /// match added or dropped. Only grows, so equal sums over competitions mean nothing changed.
    /// </summary>
    public long Changes => Volatile.Read(ref _changes);

    internal void Touch() => Interlocked.Increment(ref _changes);
}

/// <summary>One selection with its current price.</summary>
public sealed class SelectionState(int id, string name, int order, SelectionRule rule)
{
    public int Id { get; } = id;
    public string Name { get; } = name;
    public int Order { get; } = order;
    public SelectionRule Rule { get; } = rule;
    public float Price { get; set; }
    public float Probability { get; set; }
    public bool IsSuspended { get; set; }
}

/// <summary>One market of a match.</summary>
public sealed class MarketState(int id, int typeId, string name, float handicap, SelectionState[] selections)
{
    public int Id { get; } = id;
    public int TypeId { get; } = typeId;
    public string Name { get; } = name;
    public float Handicap { get; } = handicap;
    public SelectionState[] Selections { get; } = selections;
    public bool IsVisible { get; set; } = true;
    public bool IsSuspended { get; set; }

    /// <summary>Suspended by the operator: every repricing keeps it suspended until the operator resumes it.</summary>
    public bool OperatorSuspended { get; set; }

    /// <summary>Set by a repricing that changed a price or a suspension; cleared after the push.</summary>
    public bool Changed { get; set; }

    /// <summary>Priced on the first half only (suspended for good once the half is over).</summary>
    public bool FirstHalf { get; init; }

    /// <summary>Margin of this market (the overround above a fair book).</summary>
    public float Margin { get; init; } = 0.06f;
}
