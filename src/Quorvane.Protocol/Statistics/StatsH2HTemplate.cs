namespace Quorvane.Protocol;

/// <summary>Answer of "getH2H": both sides' figures and, when known, their past meetings.</summary>
public class StatsH2HTemplate
{
    public string? CompetitionName;
    public string? RegionName;
    public int SeasonTreeId;
    public int SeasonType;
    public int SportId;
    public int CompetitionId;
    /// <summary>Element 0 is the home side's figures, element 1 the away side's.</summary>
    public List<StatsEntityGroupTemplate>? EntityHeadToHeadStatistics;
    public H2HMatches? H2hMatches;
}

/// <summary>One side's head-to-head figures; both sides list the same figures in the same order.</summary>
public class StatsEntityGroupTemplate
{
    public int EntityId;
    public List<StatsEntityTemplate>? InfoList;
    public int Sort;
}

/// <summary>One head-to-head figure.</summary>
public class StatsEntityTemplate
{
    public string? Name;
    public float Value;
    public int Sort;
}

/// <summary>Past meetings of the two teams, in display order.</summary>
public class H2HMatches
{
    public int SportId;
    public List<MatchStat>? Matches;
}
