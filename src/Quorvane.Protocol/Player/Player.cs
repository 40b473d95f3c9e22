namespace Quorvane.Protocol;

/// <summary>The player after an action that changes balances.</summary>
public class Player
{
    public int playerId;
    public string? token;
    public int chips;
    public int gems;
    public int vipCoin;
    public string? nickName;
    public int level;
    /// <summary>Progress within the level, 0 to 1.</summary>
    public float xp;
    public string? picture;
    public string? sessionToken;
    public int statusesCount;
    public int quizzesCount;
    public List<Bonus>? bonuses;
    public BetResponseError? error;
}

/// <summary>One entry of <see cref="Player.bonuses"/>; <c>id</c> and <c>type</c> are texts here.</summary>
public class Bonus
{
    public string? id;
    public string? type;
    public int priority;
    public string? name;
    public int flag;
    public List<ProfileDataJson>? dataJson;
}

/// <summary>An amount in the three currencies, written as decimal texts.</summary>
public class ProfileDataJson
{
    public string? chips;
    public string? gems;
    public string? vipCoin;
}

/// <summary>An amount in the three currencies as numbers.</summary>
public class BalanceValue
{
    public int chips;
    public int gems;
    public int vipCoin;
}

/// <summary>A player entry of a ranked list.</summary>
public class ProfilePlayer
{
    public int id;
    public string? nickName;
    public string? picture;
    public int level;
    public float xp;
    public int vipStatus;
    public int points;
}
