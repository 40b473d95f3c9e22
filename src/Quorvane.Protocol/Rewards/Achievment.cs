namespace Quorvane.Protocol;

/// <summary>Envelope of "claimStatus", the achievement claim.</summary>
public class Achievment
{
    public string? request;
    public AchievmentData? data;
    public string? description;
}

/// <summary>The achievement to claim; <see cref="quizID"/> is never set and travels as 0.</summary>
public class AchievmentData
{
    public int quizID;
    public string? statusId;
}
