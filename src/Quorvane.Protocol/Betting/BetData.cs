namespace Quorvane.Protocol;

/// <summary>"action" request "doBet".</summary>
public class BetData
{
    public string? request;
    public Params? data;
    public string? description;
}

public class Params
{
    /// <summary>1 single, 2 multiple.</summary>
    public int type;
    public List<Bet>? bets;
    /// <summary>Stake in chips.</summary>
    public int amount;
}

/// <summary>One bet line.</summary>
public class Bet
{
    public int matchId;
    /// <summary>The selection's id.</summary>
    public int event_id;
    /// <summary>The price when the selection was added to the slip.</summary>
    public float price;
}

/// <summary>Answer of "doBet"; on acceptance the same text also reads as a <see cref="Player"/>.</summary>
public class BetResponse
{
    public BetResponseError? error;
    /// <summary>1 refused; anything else accepted.</summary>
    public int code;
    public Player? player;
    public string? description;
}
