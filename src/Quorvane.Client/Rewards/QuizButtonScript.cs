using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards;

/// <summary>One numbered condition line of a quiz card, with its done mark.</summary>
public sealed class QuizButtonScript : QuizConditionAbstractScript
{
    public required Label textNumber { get; init; }
    public required Label txtName { get; init; }
    public required Element imgDone { get; init; }

    /// <summary>Not used: the ordinal is drawn as text.</summary>
    public int[]? sprNumbers { get; private set; }

    public override void Set(QuizCallBackData quiz, int num)
    {
        base.Set(quiz, num);
        textNumber.Text = NumberFormat.Plain(num + 1);
        txtName.Text = ConditionText;
        imgDone.SetActive(isDone);
    }
}
