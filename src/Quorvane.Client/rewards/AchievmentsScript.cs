using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards;

/// <summary>The achievements page of the profile tab: one progress item per achievement.</summary>
public sealed class AchievmentsScript : SubAbstractPages
{
    public Element? panelTop;
    public Template<AchievmentButtonScript> prefAchievment = null!;
    public Element parent = null!;
    public int[]? sprIcons;
    public List<AchievmentButtonScript> listAchievments = [];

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

    public override void closeThisPage() => Element.SetActive(false);

    /// <summary>Asks for the player's achievements (no loading indicator).</summary>
    public void Set() =>
        ServiceRequest.Send<QuizCallBack>(WireEvents.Action, new Quiz { request = WireRequests.PlayerStatuses },
            RefusalRule.Description, OnAchievmentsCallBack);

    public void OnAchievmentsCallBack(QuizCallBack answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var statuses = QuizOrdering.Sort(answer.statuses);
        try
        {
            int existing = listAchievments.Count;
            for (int i = 0; i < statuses.Count; i++)
            {
                AchievmentButtonScript item;
                if (i < existing)
                {
                    item = listAchievments[i];
                }
                else
                {
                    item = prefAchievment.Instantiate(parent);
                    listAchievments.Add(item);
                }
                item.Set(statuses[i], 0);
            }
            for (int i = listAchievments.Count - 1; i >= statuses.Count; i--)
            {
                listAchievments[i].Element.Destroy();
                listAchievments.RemoveAt(i);
            }
        }
        catch (Exception e) when (e is KeyNotFoundException or NullReferenceException or ArgumentException or IndexOutOfRangeException)
        {
            ClientLog.Error("achievements", e.Message);
        }
    }
}
