namespace Quorvane.Protocol;

/// <summary>Answer of "getMatchById"; a null <see cref="Match"/> means no statistics exist for the match.</summary>
public class StatsMatchByIDCallBackExample
{
    public StatsMatchCallBackExample? Match;
    public bool ShowLineup;
}

/// <summary>One match with its statistic rows and events.</summary>
public class StatsMatchCallBackExample
{
    public List<MatchStat>? MatchStats;
    public List<MatchStat>? MatchResults;
    public List<MatchStat>? MatchEvents;
    public List<StatsTeam>? HomeTeam;
    public List<StatsTeam>? AwayTeam;
    public string? RC2SPath;
    public bool BetAvailable;
    public string? HomeScore;
    public string? AwayScore;
    public int Id;
    public DateTime Date;
    public int CompetitionId;
    public string? competitionName;
    public string? RegionName;
    public int RegionId;
    public int seasonTreeId;
    public int SportId;
}

/// <summary>
/// One row with three roles: a statistic of a match, an event of a match, or a past meeting
/// in a head-to-head record. Readers use only the members of the role in hand.
/// </summary>
public class MatchStat
{
    public int MatchId;
    public string? LangId;
    public string? TypeName;
    public string? TypeAbbreviation;
    public int TypeSort;
    public int HomeValue;
    public int AwayValue;
    public int Id;
    public bool IsCalculated;
    public string? PeriodName;
    public string? PeriodAbbreviation;
    public int PeriodSort;
    public string? Time;
    public string? EntityName1;
    public string? EntityName2;
    public bool IsHome;
    public int Value;
    public int TypeId;
    public int regionId;
    public string? regionName;
    public int competitionId;
    public string? competitionName;
    public List<StatsTeam>? HomeTeam;
    public List<StatsTeam>? AwayTeam;
    public int HomeScore;
    public int AwayScore;
    public DateTime Date;
}
