namespace Quorvane.Protocol;

/// <summary>One tournament offered by the service.</summary>
public class Tournament
{
    public int id;
    public int tournamentType;
    public string? name;
    public string? info;
    public int entryFee;
    /// <summary>"chips", "gems" or "vipCoin".</summary>
    public string? entryFeeCurrency;
    public int prizeShopProduct;
    public List<BalanceValue>? winnerScheme;
    public int vipStatus;
    public string? startDate;
    public string? endDate;
    /// <summary>0 not open yet, 1 open for joining and leaving, 2 finished.</summary>
    public int status;
    public bool isJoined;
    public int expireTime;
}

/// <summary>One player of a tournament with its score.</summary>
public class TournamentPlayer
{
    public int id;
    public int aliensId;
    public int playerId;
    public float conValue;
    public string? nickName;
    public string? picture;
}
