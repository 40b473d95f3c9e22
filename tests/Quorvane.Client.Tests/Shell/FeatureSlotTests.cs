/*
 * Plugs a probe feature into the real main screen and checks that its pages are used. The Features
 * override hands the probe to the base class, whose BuildMainScene passes it to
 * MainSceneView.Build; the probe's own Build then creates a tab page and a sub-page, puts them
 * into the menu's slots and counts re-logins. Its Tab and History stay null until that has run, so
 * a test logs in before it reads them.
 */
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client.Tests.Shell;

/// <summary>A feature that takes a tab root and a sub-page slot of the real main screen.</summary>
public sealed class FeatureSlotTests : ShellTestBase
{
    private sealed class StatisticsTab : CalendarPage;

    private sealed class HistoryPage : SubAbstractPages
    {
        public override void openThisPage() => Element.SetActive(true);
        public override void closeThisPage() => Element.SetActive(false);
    }

    private sealed class ProbeFeature : IMainScreenFeature
    {
        public StatisticsTab Tab { get; private set; } = null!;
        public HistoryPage History { get; private set; } = null!;
        public int Reauthentications { get; private set; }

        public void Build(MainScreenContext context)
        {
            var tab = UI.Element(context.TabRoot(EnumsHolder.BottomMenus.Statistics), "statisticsTab").Stretch();
            UI.Label(tab, "txtStatisticsTab", "Statistics", 40, Quorvane.Ui.Rendering.Color32.White);
            Tab = tab.Add<StatisticsTab>();
            var history = UI.Element(context.SubPages, "historyPage").Stretch();
            History = history.Add<HistoryPage>();
            // Starts hidden; openThisPage is what activates the element.
            history.SetActive(false);
            context.Menu.calendarState = Tab;
            context.Menu.historyScriptState = History;
            context.Events.Reauthenticated += () => Reauthentications++;
        }
    }

    private readonly ProbeFeature _probe = new();

    protected override IReadOnlyList<IMainScreenFeature> Features => [_probe];

    [Fact]
    public void AFeaturePageTakesItsTabInsteadOfThePlaceholderAndItsSubPageGoesBackToIt()
    {
        LogInAsGuest();
        // Elements are looked up by type name: the statistics slot was taken, so it has no
        // placeholder, while the untouched news slot still has one.
        Assert.Null(Host.App.Scenes.Root!.FindDeep(nameof(CalendarPage)));
        Assert.NotNull(Host.App.Scenes.Root!.FindDeep(nameof(NewsPage)));

        Press("statisticsButton");
        Assert.Same(_probe.Tab, Menu.currentState);
        Assert.Equal((int)EnumsHolder.BottomMenus.Statistics, BettingManagerScript.gameMainState);
        Assert.True(Host.IsVisible("txtStatisticsTab"));

        // The second argument becomes the page's caller, which is where the back button returns
        // below.
        Menu.setMenuState(Menu.historyScriptState, Menu.currentState);
        Host.Step();
        Assert.Same(_probe.History, Menu.currentState);
        Assert.True(Host.IsVisible("historyPage"));

        Press("backButton");
        Assert.Same(_probe.Tab, Menu.currentState);
        Assert.False(Host.IsVisible("historyPage"));
    }

    [Fact]
    public async Task AFeatureHearsThroughTheContextThatThePlayerIsSignedInAgain()
    {
        LogInAsGuest();
        await StopServiceAsync();
        Until(() => Host.IsVisible("connectionErrorScript"), "the notice");
        // Zero here shows that neither the first login nor the lost connection counts as signing
        // in again.
        Assert.Equal(0, _probe.Reauthentications);
        await StartServiceAsync();
        Until(() => _probe.Reauthentications == 1, "the silent re-login");
    }
}
