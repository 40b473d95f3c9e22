/*
 * Checks how a logged-in guest moves between pages by the bottom bar, the back button, the Escape
 * key and a swipe. The asserts compare three things that must agree: the menu's current page, that
 * page's Caller, which back returns to, and the strip's X. Tab 0 rests at 2.5 screen widths and
 * tab 1 at 1.5. Press waits after the click, so positions are read at rest.
 */
using Quorvane.Client.Login;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Ui;
using Quorvane.Ui.Input;

namespace Quorvane.Client.Tests.Shell;

public sealed class NavigationTests : ShellTestBase
{
    private float Width => Host.App.Width;

    private float StripX => Main.swipeScript.Element.Position.X;

    [Fact]
    public void TheMainScreenOpensTheSportsbookAsItsOwnCallerWithTheBalancesInTheTopBar()
    {
        LogInAsGuest();

        var sportsbook = Menu.sportTypesState!;
        Assert.Same(sportsbook, Menu.currentState);
        // A page that is its own caller has nothing to go back to, hence the hidden back button
        // below.
        Assert.Same(sportsbook, sportsbook.Caller);
        Assert.Equal(2.5f * Width, StripX, 1);
        Assert.Equal((int)EnumsHolder.BottomMenus.Sportsbook, BettingManagerScript.gameMainState);
        Assert.True(Main.panelBottom.sportsBookButton!.IsSelected);
        Assert.False(Host.IsVisible("backButton"));
        Assert.False(Host.IsVisible("panelPopup"));
        // The balance label counts up to its value, so it is read after the count has ended.
        Host.StepSeconds(1.2f);
        Assert.Equal(NumberFormat.Plain(BettingManagerScript.balance), Host.LabelText("txtBalance"));
        Assert.Equal(500, BettingManagerScript.balance);
        Assert.Same(Main.loadingPanelScript, ServiceRequest.LoadingIndicator);
    }

    [Theory]
    [InlineData("sportsBookButton", 0)]
    [InlineData("statisticsButton", 1)]
    [InlineData("profileButton", 4)]
    public void PressingTheTabThatShowsDoesNothing(string button, int tab)
    {
        LogInAsGuest();
        // Tab 0 already shows after the login; the other tabs need one press first, so that both
        // presses below are repeats.
        if (tab != 0) Press(button);
        var page = Menu.currentState!;
        var caller = page.Caller;

        Press(button);
        Press(button);

        Assert.Same(page, Menu.currentState);
        // A changed caller would mean that the repeat press had opened the page again, and back
        // would then lead elsewhere.
        Assert.Same(caller, page.Caller);
        Assert.Equal(SwipeScript.TabFactors[tab] * Width, StripX, 1);
        Assert.Equal(tab, BettingManagerScript.gameMainState);
    }

    [Fact]
    public void SwitchingToThePageThatCalledGoesBackInsteadOfReopeningWithANewCaller()
    {
        LogInAsGuest();
        var sportsbook = Menu.sportTypesState!;
        Press("statisticsButton");
        Assert.Same(Menu.calendarState, Menu.currentState);
        Assert.Same(sportsbook, Menu.calendarState!.Caller);
        Assert.True(Host.IsVisible("backButton"));
        Assert.True(Main.panelBottom.statisticsButton!.IsSelected);
        Assert.False(Main.panelBottom.sportsBookButton!.IsSelected);

        // The sportsbook is the caller of the statistics page, so this press takes the same way as
        // back.
        Press("sportsBookButton");

        Assert.Same(sportsbook, Menu.currentState);
        // Opened again by going back, so it is still its own caller.
        Assert.Same(sportsbook, sportsbook.Caller);
        Assert.Equal(2.5f * Width, StripX, 1);
        Assert.True(Main.panelBottom.sportsBookButton.IsSelected);
    }

    [Fact]
    public void TheBackKeyGoesBackButNotWhileBackIsBlocked()
    {
        LogInAsGuest();
        Press("statisticsButton");
        // The chain is now sportsbook, statistics, tournaments. A blocked Escape must leave it
        // whole, and the two later backs undo it one page at a time.
        Press("tournamentButton");
        Assert.Same(Menu.tournamentsState, Menu.currentState);

        Main.blockBack = true;
        Host.Key(UiKey.Escape);
        Host.StepSeconds(0.5f);
        Assert.Same(Menu.tournamentsState, Menu.currentState);

        Main.blockBack = false;
        Host.Key(UiKey.Escape);
        Host.StepSeconds(0.5f);
        Assert.Same(Menu.calendarState, Menu.currentState);

        Press("backButton");
        Assert.Same(Menu.sportTypesState, Menu.currentState);
    }

    [Fact]
    public void SwipingTheStripOpensTheNextTab()
    {
        LogInAsGuest();
        // Half a width is more than the 0.4 needed to change tabs, so the strip goes from 2.5 to
        // 1.5 widths.
        Host.DragAt(new(800, 900), new(-0.5f * Width, 0), steps: 6);
        Host.StepSeconds(0.8f);

        Assert.Same(Menu.calendarState, Menu.currentState);
        Assert.Equal(1.5f * Width, StripX, 1);
        Assert.Equal(1, Main.swipeScript.state);
        Assert.True(Main.panelBottom.statisticsButton!.IsSelected);
    }

    [Fact]
    public void WithoutAnOpenConnectionTheMainSceneGoesBackToTheLogin()
    {
        LogInAsGuest();
        SocketConnectionManager.Shutdown();
        Host.App.Scenes.LoadScene(LoginRegisterScript.MainSceneName);
        Host.Step(3);

        Assert.Equal(LoginRegisterScript.SceneName, ActiveScene);
        // No pagesArea on the canvas shows that the main screen is gone and not merely covered by
        // the login.
        Assert.Null(Host.App.Canvas.FindDeep("pagesArea"));
    }
}
