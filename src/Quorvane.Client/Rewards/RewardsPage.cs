using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards;

/// <summary>
/// What the quizzes and achievements pages of the profile tab have in common: the switch between the two,
/// asking for fresh data each time the page opens, and a list of items kept in step with the answer.
/// </summary>
public abstract class RewardsPage : SubAbstractPages
{
    /// <summary>The element that holds the page; shown with it.</summary>
    public Element? pageParent { get; private set; }

    /// <summary>The main screen: the page strip and the profile tab's button.</summary>
    public IMainScreen? screen { get; init; }

    /// <summary>The switch between the quizzes and achievements pages.</summary>
    public Button? tabQuizzes { get; init; }
    public Button? tabAchievments { get; init; }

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

    /// <summary>Asks the service for the page's records.</summary>
    public abstract void Set();

    /// <summary>
    /// Shows <paramref name="records"/> in <paramref name="items"/>: the items already built are filled again,
    /// missing ones are built, and those left over are destroyed.
    /// </summary>
    protected static void Fill<TItem, TRecord>(List<TItem> items, IReadOnlyList<TRecord> records, Func<TItem> build, Action<TItem, TRecord> set)
        where TItem : Component
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(records);
        int existing = items.Count;
        for (int i = 0; i < records.Count; i++)
        {
            TItem item;
            if (i < existing)
            {
                item = items[i];
            }
            else
            {
                item = build();
                items.Add(item);
            }
            set(item, records[i]);
        }
        for (int i = items.Count - 1; i >= records.Count; i--)
        {
            items[i].Element.Destroy();
            items.RemoveAt(i);
        }
    }
}
