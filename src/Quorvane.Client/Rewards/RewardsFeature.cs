using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Rewards;

/// <summary>The quizzes and achievements pages of the profile tab, and the bonus overlay shown when the main screen opens.</summary>
public sealed class RewardsFeature : IMainScreenFeature
{
    public void Build(MainScreenContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // Controllers bind their buttons in Awake, once every field is set.
        using var scope = BuildScope.Begin();
        Action<Player> apply = context.Screen.SetBalance;

        var quizzes = QuizzesView.Build(context.SubPages);
        quizzes.prefQuiz = new Template<QuizBigScript>(p =>
        {
            var card = QuizzesView.Card(p);
            card.applyPlayer = apply;
            return card;
        });
        var achievments = AchievmentsView.Build(context.SubPages);
        achievments.prefAchievment = new Template<AchievmentButtonScript>(p =>
        {
            var item = AchievmentsView.Item(p);
            item.applyPlayer = apply;
            return item;
        });
        quizzes.screen = context.Screen;
        achievments.screen = context.Screen;
        context.Menu.quizzesScriptState = quizzes;
        context.Menu.achievmentsScriptState = achievments;
        context.Menu.BindPages();

        var layer = new Element("rewardsOverlay", context.Overlays).Stretch();
        var parts = BonusView.Build(layer);
        if (MainMenuManager.Instance?.panelTop?.panel is { } topBar) BonusView.DockFreeBetEntry(parts.FreeBetEntry, topBar);
        parts.Welcome.applyPlayer = apply;
        parts.Daily.applyPlayer = apply;
        parts.FreeBet.applyPlayer = apply;
        var starter = layer.Add<BonusStarter>();
        starter.parts = parts;
    }
}

/// <summary>Shows the login answer's offers once the main screen runs, and the free-bet entry while one waits.</summary>
public sealed class BonusStarter : Behaviour
{
    public BonusView.Parts parts = null!;

    protected override void Awake() => parts.FreeBetEntry.OnClick.Set(OpenFreeBet);

    protected override void Start()
    {
        if (BettingManagerScript.user?.bonuses is { Count: > 0 } offers) parts.Overlay.Set(offers);
    }

    protected override void Update()
    {
        bool show = parts.Overlay.Has(BonusIds.FreeBet) && !parts.Overlay.Element.ActiveSelf && !parts.FreeBet.Element.ActiveSelf
                    && BettingManagerScript.gameMainState == (int)EnumsHolder.BottomMenus.Sportsbook;
        if (parts.FreeBetEntry.Element.ActiveSelf != show) parts.FreeBetEntry.Element.SetActive(show);
    }

    /// <summary>Opens the free-bet panel with the waiting offer.</summary>
    public void OpenFreeBet()
    {
        var offer = parts.Overlay.bonuses.Find(b => b.id == BonusIds.FreeBet);
        if (offer is null) return;
        var panel = parts.FreeBet.Element;
        panel.SetActive(true);
        panel.SetAsLastSibling();
        parts.FreeBet.SetParams(offer);
        BackLayer.Shown(parts.FreeBet, parts.FreeBet.Close);
    }
}

/// <summary>The kinds of bonus offer.</summary>
public static class BonusIds
{
    public const int Welcome = 10;
    public const int Daily = 6;
    public const int FreeBet = 9;
}
