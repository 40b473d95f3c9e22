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

        var quizzes = QuizzesView.Build(context.SubPages, context.Screen, apply);
        var achievments = AchievmentsView.Build(context.SubPages, context.Screen, apply);
        context.Menu.quizzesScriptState = quizzes;
        context.Menu.achievmentsScriptState = achievments;
        context.Menu.BindPages();

        var layer = new Element("rewardsOverlay", context.Overlays).Stretch();
        var parts = BonusView.Build(layer, apply);
        if (MainMenuManager.Instance?.panelTop?.panel is { } topBar) BonusView.DockFreeBetEntry(parts.FreeBetEntry, topBar);
        var starter = layer.Add(new BonusStarter
        {
            parts = parts,
        });
    }
}

/// <summary>Shows the login answer's offers once the main screen runs, and the free-bet entry while one waits.</summary>
public sealed class BonusStarter : Behaviour
{
    public required BonusView.Parts parts { get; init; }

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
