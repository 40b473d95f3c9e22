namespace Quorvane.Protocol;

/// <summary>One match, in a match list or as the full record with markets.</summary>
public class Match
{
    public int id;
    public int competitionId;
    public int sportId;
    public int regionId;
    public int liveStatus;
    public int matchStatus;
    /// <summary>Kick-off, UTC.</summary>
    public DateTime date;
    public bool isVisible;
    public bool isSuspended;
    public bool isLive;
    public bool isStarted;
    public bool isOutright;
    public OrderedDictionary<string, matchMember>? matchMembers;
    public OrderedDictionary<string, Market>? markets;
    public Statistics? statistics;
    public string? room;
}

/// <summary>One competitor of a match.</summary>
public class matchMember
{
    public string? TeamName;
    public int TeamId;
    public bool IsHome;
    public int NameId;
}

/// <summary>The live score line of a match.</summary>
public class Statistics
{
    public string? score;
    public string? info;
}

public class Market
{
    public int sequence;
    public bool isSuspended;
    public bool isVisible;
    public int marketTypeId;
    public float handicap;
    public int id;
    public int nameId;
    public string? name;
    public int order;
    public OrderedDictionary<string, Selection>? selections;
}

/// <summary>One outcome with its decimal odds.</summary>
public class Selection
{
    public int id;
    public string? name;
    public int nameId;
    public float price;
    public int order;
    public bool isVisible;
    public bool isSuspended;
    public string? kind;
    public int? selectionTypeId;
}
