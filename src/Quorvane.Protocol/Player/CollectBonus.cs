namespace Quorvane.Protocol;

/// <summary>"action" request "collectBonus".</summary>
public class CollectBonus
{
    public string? request;
    public BonusData? data;
    public string? description;
}

public class BonusData
{
    /// <summary>10 welcome, 6 daily, 9 free bet.</summary>
    public int bonusId;
}

/// <summary>Answer of "collectBonus".</summary>
public class ProfileObject
{
    public Player? player;
    /// <summary>Free bet: the index of the prize the service picked.</summary>
    public int id;
    public BalanceValue? value;
}

/// <summary>Answer of "collectBonus" as the free-bet panel reads it: a refusal carries its reason in place of a prize.</summary>
public class CollectBonusAnswer : ProfileObject
{
    public string? description;
}
