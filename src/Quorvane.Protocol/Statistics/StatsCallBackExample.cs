namespace Quorvane.Protocol;

/// <summary>One match of a day list; the "byDateAndSportType" answer is a bare JSON array of these.</summary>
public class StatsCallBackExample
{
    public StatsTeam? homeTeam;
    public StatsTeam? awayTeam;
    public string? homeScore;
    public string? awayScore;
    public int id;
    public int seasonTreeId;
    public DateTime date;
    public int sort;
    public bool isVisible;
    public bool isSuspended;
    public bool isLive;
    public int regionId;
    public string? regionName;
    public int competitionId;
    public string? competitionName;
}
