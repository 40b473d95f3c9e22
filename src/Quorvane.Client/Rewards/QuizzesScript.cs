using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards;

/// <summary>The quizzes page of the profile tab: one card per quiz, refreshed each time it opens.</summary>
public sealed class QuizzesScript : RewardsPage
{
    public Template<QuizBigScript> prefQuiz = null!;
    public Element parentQuiz = null!;
    public List<QuizBigScript> listQuizBigScripts = [];

    public override void closeThisPage()
    {
        foreach (var card in listQuizBigScripts) card.StopCountdown();
        Element.SetActive(false);
    }

    /// <summary>Asks for the player's quizzes, arming the delayed loading indicator.</summary>
    public override void Set() =>
        ServiceRequest.Send<QuizCallBack>(WireEvents.Action, new Quiz { request = WireRequests.PlayerQuizzes },
            RefusalRule.Description, OnQuizCallBack, showLoader: true);

    public void OnQuizCallBack(QuizCallBack answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var quizzes = QuizOrdering.Sort(answer.quizzes);
        try
        {
            Fill(listQuizBigScripts, quizzes, () => prefQuiz.Instantiate(parentQuiz), (card, quiz) => card.Set(quiz));
        }
        catch (Exception e) when (e is KeyNotFoundException or NullReferenceException or ArgumentException or IndexOutOfRangeException)
        {
            // Cards filled so far stay.
            ClientLog.Error(RewardTexts.QuizError, e.Message);
        }
    }
}
