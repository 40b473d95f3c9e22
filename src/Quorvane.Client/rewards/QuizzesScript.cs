using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards;

/// <summary>The quizzes page of the profile tab: one card per quiz, refreshed each time it opens.</summary>
public sealed class QuizzesScript : SubAbstractPages
{
    public Template<QuizBigScript> prefQuiz = null!;
    public Element parentQuiz = null!;
    public List<QuizBigScript> listQuizBigScripts = [];

    /// <summary>The element that holds the page; shown with it.</summary>
    public Element? pageParent;

    /// <summary>The main screen: the page strip and the profile tab's button.</summary>
    public IMainScreen? screen;

    /// <summary>The switch between the quizzes and achievements pages.</summary>
    public Button? tabQuizzes;
    public Button? tabAchievments;

    protected override void Awake()
    {
        tabQuizzes?.OnClick.Set(() => menuManager?.setMenuState(menuManager.quizzesScriptState, menuManager.currentState));
        tabAchievments?.OnClick.Set(() => menuManager?.setMenuState(menuManager.achievmentsScriptState, menuManager.currentState));
    }

    public override void openThisPage()
    {
        screen?.ShowTab(EnumsHolder.BottomMenus.Profile);
        Set();
        pageParent?.SetActive(true);
        Element.SetActive(true);
    }

    public override void closeThisPage()
    {
        foreach (var card in listQuizBigScripts) card.StopCountdown();
        Element.SetActive(false);
    }

    /// <summary>Asks for the player's quizzes, arming the delayed loading indicator.</summary>
    public void Set() =>
        ServiceRequest.Send<QuizCallBack>(WireEvents.Action, new Quiz { request = WireRequests.PlayerQuizzes },
            RefusalRule.Description, OnQuizCallBack, showLoader: true);

    public void OnQuizCallBack(QuizCallBack answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var quizzes = QuizOrdering.Sort(answer.quizzes);
        try
        {
            int existing = listQuizBigScripts.Count;
            for (int i = 0; i < quizzes.Count; i++)
            {
                QuizBigScript card;
                if (i < existing)
                {
                    card = listQuizBigScripts[i];
                }
                else
                {
                    card = prefQuiz.Instantiate(parentQuiz);
                    listQuizBigScripts.Add(card);
                }
                card.Set(quizzes[i]);
            }
            for (int i = listQuizBigScripts.Count - 1; i >= quizzes.Count; i--)
            {
                listQuizBigScripts[i].Element.Destroy();
                listQuizBigScripts.RemoveAt(i);
            }
        }
        catch (Exception e) when (e is KeyNotFoundException or NullReferenceException or ArgumentException or IndexOutOfRangeException)
        {
            // Cards filled so far stay.
            ClientLog.Error(RewardTexts.QuizError, e.Message);
        }
    }
}
