namespace Quorvane.Protocol;

/// <summary>One sport ("getSport") or one region ("getRegion").</summary>
public class Sports
{
    public string? name;
    public int nameId;
    public string? langId;
    public int count;
    /// <summary>A <see cref="SportType"/> value for sports, the region id for regions.</summary>
    public int id;
}

/// <summary>One competition of a region: the members of <see cref="Sports"/> followed by its own.</summary>
public class Competitions : Sports
{
    public int sportId;
    public int regionId;
    public bool isTeamsReversed;
}

/// <summary>Holds a parsed "getSport" or "getRegion" answer.</summary>
public class SportData
{
    public List<Sports>? sports;
}

/// <summary>Holds a parsed "getCompetition" answer.</summary>
public class CompetitionData
{
    public List<Competitions>? competitions;
}

/// <summary>Holds a parsed "getMatches" or "getMatch" answer.</summary>
public class MatchData
{
    public List<Match>? matches;
}
