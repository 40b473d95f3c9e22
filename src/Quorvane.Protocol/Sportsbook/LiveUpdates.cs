namespace Quorvane.Protocol;

/// <summary>Payload of "MARKETS_CHANGED"; <c>markets</c> is an array here, not a map.</summary>
public class MatchUpdateData
{
    public int matchId;
    public List<Market>? markets;
}

/// <summary>Payload of "STATS_CHANGED".</summary>
public class StatsUpdateData
{
    public int matchId;
    public Statistics? stats;
}

/// <summary>"leave" request: stop the live data of a match room.</summary>
public class LeaveData
{
    public LeaveRoom? data;
}

public class LeaveRoom
{
    /// <summary>The match's <see cref="Match.room"/>; may be null.</summary>
    public string? room;
}
