using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards;

/// <summary>The counter value and text of one condition.</summary>
public sealed class QuizDataHolder
{
    public float currentValue { get; set; }
    public string message { get; set; } = "";
}

/// <summary>
/// Base of a condition line (quiz lines and achievement items): reads the counter a condition names and
/// decides whether it is met; <see cref="isDone"/> follows the record last set.
/// </summary>
public abstract class QuizConditionAbstractScript : Behaviour
{
    /// <summary>The condition texts by counter name; the value follows each text at once.</summary>
    public static readonly IReadOnlyDictionary<string, string> ConditionTexts = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["level"] = "Level more than ",
        ["xp"] = "XP more than ",
        ["bet"] = "Bet more than ",
        ["shop"] = "Shop more than ",
        ["bank"] = "Bank more than ",
        ["profileUpdate"] = "Profile Update more than ",
        ["betSumDay"] = "Bet sum of day more than ",
        ["betSumWeek"] = "Bet sum of week more than ",
        ["betSumMonth"] = "Bet sum of month more than ",
        ["betSumAll"] = "Total bet Sum more than ",
        ["betCount"] = "Bets count more than ",
        ["betCountDay"] = "Bets count of day more than ",
        ["betCountWeek"] = "Bets count of week more than ",
        ["betCountMonth"] = "Bets count of month more than ",
        ["betCountAll"] = "Total bets count more than ",
        ["win"] = "Win ",
        ["winSumDay"] = "Win sum of day more than  ",
        ["winSumWeek"] = "Win sum of week more than ",
        ["winSumMonth"] = "Win sum of month more than ",
        ["winSumAll"] = "Total sum of win more than ",
        ["winCount"] = "Win count more than ",
        ["winCountDay"] = "Win count of day more than ",
        ["winCountWeek"] = "Win count of week more than ",
        ["winCountMonth"] = "Win count of month more than ",
        ["winCountAll"] = "Total wins count more than ",
        ["bigWinCountDay"] = "Big win count of day more than ",
        ["bigWinCountWeek"] = "Big win count of week more than ",
        ["bigWinCountMonth"] = "Big win count of month more than ",
        ["bigWinCountAll"] = "Total big wins count more than ",
        ["referFriendsDay"] = "Friends refers of day more than ",
        ["referFriendsWeek"] = "Friends refers of week more than ",
        ["referFriendsMonth"] = "Friends refers of month more than ",
        ["referFriendsAll"] = "Total refers of friends more than ",
        ["joinTourDay"] = "Join tour of day more than ",
        ["joinTourWeek"] = "Join tour of week more than ",
        ["joinTourMonth"] = "Join tour of month more than ",
        ["joinTourAll"] = "Total tour joins count more than ",
        ["playGameDay"] = "Played games of day more than ",
        ["playGameWeek"] = "Played games of week more than ",
        ["playGameMonth"] = "Played games of month more than ",
        ["playGameAll"] = "Total played games more than ",
    };

    public IReadOnlyDictionary<string, string> quizDataDictionary { get; private set; } = ConditionTexts;
    public bool isDone { get; private set; }
    public Condition? condition { get; private set; }
    public QuizDataHolder quizDataHolder { get; private set; } = new();

    /// <summary>Evaluates condition <paramref name="num"/> of <paramref name="quiz"/>; an unknown counter name throws.</summary>
    public virtual void Set(QuizCallBackData quiz, int num)
    {
        ArgumentNullException.ThrowIfNull(quiz);
        condition = quiz.conditions![num];
        quizDataHolder.currentValue = quiz.GetPropertyValue(condition.condType);
        if (quizDataHolder.currentValue < 0 && !quiz.TryGetPropertyValue(condition.condType, out _))
            Diagnostics.ClientLog.Error("quiz condition", "Cannt convert type");
        quizDataHolder.message = quizDataDictionary[condition.condType ?? ""];
        // A value equal to the threshold counts as met.
        isDone = quizDataHolder.currentValue >= condition.condValue;
    }

    /// <summary>The line text: the condition's text followed at once by its threshold.</summary>
    public string ConditionText => quizDataHolder.message + State.NumberFormat.Plain(condition?.condValue ?? 0);
}
