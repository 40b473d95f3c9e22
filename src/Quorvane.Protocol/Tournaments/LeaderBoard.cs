namespace Quorvane.Protocol;

/// <summary>Request of both leaderboard operations and the answer of "getLeaderBoard".</summary>
public class LeaderBoard
{
    public string? request;
    public LeaderBoardData? data;
    public List<LeaderBoardCallBackData>? leaderBoards;
    /// <summary>Non-empty in an answer means refused.</summary>
    public string? description;
}

/// <summary>The leaderboard whose players are asked for.</summary>
public class LeaderBoardData
{
    public int leaderBoardId;
}

/// <summary>One leaderboard; <see cref="id"/> goes back as <see cref="LeaderBoardData.leaderBoardId"/>.</summary>
public class LeaderBoardCallBackData
{
    public int id;
    public string? name;
    public int type;
    public int groupType;
    public int showCount;
    public int orderId;
}

/// <summary>Answer of "getLeaderBoardPlayers": players in rank order, rank 1 first.</summary>
public class LeaderBoardTableCallBackData
{
    public LeaderBoardCallBackData? leaderBoard;
    public List<ProfilePlayer>? players;
    public string? description;
}
