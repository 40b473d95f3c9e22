namespace Quorvane.Client.Rewards;

/// <summary>The texts the reward screens show.</summary>
public static class RewardTexts
{
    public const string Done = "Done";
    public const string Claim = "Claim";
    public const string InProgress = "In progress";
    public const string Close = "Close";
    public const string NotCollected = "The prize could not be collected. Please try again.";
    public const string Expired = "Expired";
    public const string LetsPlay = "Let's Play";
    public const string Start = "Start";
    public const string CountdownPrefix = "23:59:";
    public const string QuizError = "Quiz error";

    /// <summary>Days, hours and minutes left of <paramref name="milliseconds"/>: "2Day 5h 30m"; negative is "Expired".</summary>
    public static string TimeLeft(long milliseconds)
    {
        if (milliseconds < 0) return Expired;
        long minutes = milliseconds / 60000;
        return State.NumberFormat.Plain(minutes / 1440) + "Day " + State.NumberFormat.Plain(minutes / 60 % 24) + "h "
               + State.NumberFormat.Plain(minutes % 60) + "m";
    }
}
