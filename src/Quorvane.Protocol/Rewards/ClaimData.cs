namespace Quorvane.Protocol;

/// <summary>Answer of a quiz or achievement claim: the player record after the claim.</summary>
public class ClaimData
{
    public User? player;
    public ProfileDataJson? bonuses;
    /// <summary>Non-empty means refused.</summary>
    public string? description;
}
