using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards;

/// <summary>The quizzes page of the profile tab: one card per quiz, refreshed each time it opens.</summary>
public sealed class QuizzesScript : RewardsPage
{
    public required Template<QuizBigScript> prefQuiz { get; init; }
    public required Element parentQuiz { get; init; }
    public List<QuizBigScript> listQuizBigScripts { get; private set; } = [];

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
        // Cards filled so far stay.
        Guarded.Run(RewardTexts.QuizError, () =>
            Fill(listQuizBigScripts, quizzes, () => prefQuiz.Instantiate(parentQuiz), (card, quiz) => card.Set(quiz)));
    }
}
