using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards;

/// <summary>One numbered condition line of a quiz card, with its done mark.</summary>
public sealed class QuizButtonScript : QuizConditionAbstractScript
{
    public Label textNumber = null!;
    public Label txtName = null!;
    public Element imgDone = null!;

    /// <summary>Not used: the ordinal is drawn as text.</summary>
    public int[]? sprNumbers;

    public override void Set(QuizCallBackData quiz, int num)
    {
        base.Set(quiz, num);
        textNumber.Text = NumberFormat.Plain(num + 1);
        txtName.Text = ConditionText;
        imgDone.SetActive(isDone);
    }
}
