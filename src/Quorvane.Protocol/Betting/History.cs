namespace Quorvane.Protocol;

/// <summary>"action" request "betHistory".</summary>
public class History
{
    public string? request;
    public HistoryData? data;
    public string? description;
}

public class HistoryData
{
    /// <summary>Always 1.</summary>
    public int type;
    /// <summary>0 for the first page.</summary>
    public int page;
}

/// <summary>One ticket of a "betHistory" answer (a bare array of these).</summary>
public class HistoryResponseData
{
    public int id;
    /// <summary>1 single; anything else multiple.</summary>
    public int betType;
    /// <summary>Shown exactly as sent.</summary>
    public string? betDate;
    public string? startDate;
    public int? betAmount;
    public float? winAmount;
    public string? currency;
    public float price;
    public List<HistoryResponseBets>? bets;
    /// <summary>The chips a cashed-out ticket paid (then also its <c>winAmount</c>); 0 otherwise.</summary>
    public int cashOut;
}

/// <summary>One leg of a ticket.</summary>
public class HistoryResponseBets
{
    public int eventId;
    /// <summary>Kick-off, UTC.</summary>
    public DateTime startDate;
    public string? compName;
    public string? marketName;
    public string? selName;
    public int matchId;
    public string? sportId;
    public float price;
    public BetStatus status;
    public OrderedDictionary<string, matchMember>? matchMembers;
}

/// <summary>Holds one parsed "betHistory" answer.</summary>
public class HistoryResponse
{
    public List<HistoryResponseData>? hData;
    public string? description;
}

public enum BetStatus
{
    NotResulted = 0,
    Pending = 1,
    Caneled = 2,
    Won = 3,
    Lost = 4,
    MCaneled = 5,
    MWon = 6,
    MLost = 7,
    /// <summary>A leg still open when its ticket was cashed out (settled legs keep their own status).</summary>
    CashedOut = 8,
}
