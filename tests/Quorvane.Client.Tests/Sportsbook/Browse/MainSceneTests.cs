/*
 * Runs the sportsbook within the complete main screen instead of the reduced browse scene. Each
 * test goes through the same start: start the client, wait for the form, accept the terms, log in
 * as a guest and wait for the main scene. After that the singletons MainMenuManager.Instance and
 * SportBookScript.Instance can be used, and the sportsbook tests also wait until the wheel is
 * filled and at rest before touching it.
 */
using Quorvane.Client.Shell;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Login;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Tests.Sportsbook.Browse;

/// <summary>The sportsbook inside the whole main screen, after a guest login to the real service.</summary>
public sealed class MainSceneTests : LoginTestBase
{
    protected override void BuildMainScene(Element root) => MainSceneView.Build(root);


    [Fact]
    public void TheSportsbookTabFillsItsSlotsChoosesTheFirstSportAndOpensItsRegions()
    {
        // Set before the client starts, so that pictures requested from the first page on go to
        // the test service.
        UseServiceImages();
        StartClient();
        WaitForForm();
        AcceptTerms();
        Host.Click("_guestLoginButton");
        WaitForMainScene();
        Until(() => SportBookScript.Instance is { listSports.Count: > 0 } && !SportBookItem.isTurning, "the wheel");

        var main = MainMenuManager.Instance!;
        var menu = main.menuManager;
        var book = SportBookScript.Instance!;
        Assert.Same(book, main.sportBookScript);
        // The page slots of the menu must hold the sportsbook's own page types, which shows that
        // the feature was attached to this menu.
        Assert.IsType<SportTypesPage>(menu.sportTypesState);
        Assert.IsType<RegionalPage>(menu.regionalPanelState);
        Assert.IsType<CompetitionPage>(menu.competitionPanelState);
        Assert.IsType<GamesPage>(menu.gamesPanelState);
        Assert.IsType<SportTypesPage>(menu.currentState);
        Assert.True(book.listSports[0].isChosen);

        // The login may already have sent GetData events, so the click is judged by an increase
        // and not by a fixed count.
        var sent = Sent.Count(e => e.EventName == WireEvents.GetData);
        Host.Click(book.listSports[0].Element);
        Until(() => menu.currentState is RegionalPage, "the region page");
        Assert.True(Host.IsVisible("regionalPage"));
        Assert.NotEmpty(book.listTournaments);
        Assert.True(Sent.Count(e => e.EventName == WireEvents.GetData) > sent);

        menu.goBack();
        Assert.IsType<SportTypesPage>(menu.currentState);
        Assert.False(Host.IsVisible("regionalPage"));
    }

    /// <summary>
    /// The same sideways drag is made from two places. On the quick picks it scrolls the strip and
    /// keeps the page; on the wheel area it has to change the page.
    /// </summary>
    [Theory]
    [InlineData("scrollMiniSports", true)]
    [InlineData("wheelArea", false)]
    public void ASidewaysDragOnTheQuickPicksScrollsThemAndKeepsThePage(string where, bool pageKept)
    {
        StartClient();
        WaitForForm();
        AcceptTerms();
        Host.Click("_guestLoginButton");
        WaitForMainScene();
        Until(() => SportBookScript.Instance is { listSports.Count: > 0 } && !SportBookItem.isTurning, "the wheel");
        Host.StepSeconds(0.7f);
        var menu = MainMenuManager.Instance!.menuManager;
        var scroll = Host.Get<ScrollView>("scrollMiniSports");
        var before = scroll.HorizontalNormalizedPosition;

        // The drag starts 200 right of the centre and runs left by half the width. On a width of
        // 1080 it would go from 200 right to 340 left of the centre.
        var from = Host.CenterOf(Host.Find(where)) + new System.Numerics.Vector2(200, 0);
        Host.DragAt(from, new(-0.5f * Host.App.Width, 0), steps: 6);
        Host.StepSeconds(0.8f);

        Assert.Equal(pageKept, menu.currentState is SportTypesPage);
        // Dragging left moves the content towards its right end, so the normalized position grows.
        if (pageKept) Assert.True(scroll.HorizontalNormalizedPosition > before);
    }

    [Fact]
    public void AOneFrameTapOnATabOpensIt()
    {
        StartClient();
        WaitForForm();
        AcceptTerms();
        Host.Click("_guestLoginButton");
        WaitForMainScene();
        Until(() => MainMenuManager.Instance is { menuManager.currentState: not null }, "the first tab");
        Host.StepSeconds(0.7f);

        Host.QuickTapAt(Host.CenterOf(Host.Find("statisticsButton")));
        Host.StepSeconds(0.7f);

        // The button named statisticsButton opens the page held in calendarState; the names
        // differ, but the pairing is what the test requires.
        Assert.Same(MainMenuManager.Instance!.menuManager.calendarState, MainMenuManager.Instance.menuManager.currentState);
    }

    [Fact]
    public void AllSportsListsEverySportOfTheServiceAndEachRowOpensItsRegions()
    {
        StartClient();
        WaitForForm();
        AcceptTerms();
        Host.Click("_guestLoginButton");
        WaitForMainScene();
        Until(() => SportBookScript.Instance is { listSports.Count: > 0 } && !SportBookItem.isTurning, "the wheel");
        Host.StepSeconds(0.7f);
        var main = MainMenuManager.Instance!;
        var menu = main.menuManager;
        var book = SportBookScript.Instance!;
        var offered = BettingManagerScript.sportData.sports!;
        // There must be more sports than the wheel can hold, or the full list would show nothing
        // beyond it.
        Assert.True(offered.Count > SportBookScript.MaxWheelSports);

        for (var i = 0; i < offered.Count; i++)
        {
            // The last quick pick opens the full list and not a sport. The strip is scrolled to
            // its right end first, so that this item is in view when it is clicked.
            Host.Get<ScrollView>("scrollMiniSports").HorizontalNormalizedPosition = 1;
            Host.Step(2);
            Host.Click(book.listMiniSports[^1].Element);
            Host.Step(2);
            Assert.True(Host.IsVisible("allSportsPage"));
            var rows = book.allSports!.listSports;
            Assert.Equal(offered.Select(s => s.id), rows.Select(r => r.sportId));
            Assert.Equal(offered[i].name, rows[i].txtName.Text);
            Assert.Equal(offered[i].count.ToString(System.Globalization.CultureInfo.InvariantCulture), rows[i].txtCount.Text);

            // Position 1 is the top and 0 the bottom, so row i is brought into view by its share
            // of the list: with nine sports, row 4 gives 1 - 4/8 = 0.5. The cast to float matters,
            // since integer division would give 0 for all rows but the last.
            Host.Get<ScrollView>("scrollAllSports").VerticalNormalizedPosition = 1f - i / (float)(offered.Count - 1);
            Host.Step(2);
            Host.Click(rows[i].Element);
            Until(() => menu.currentState is RegionalPage, "the region page of " + offered[i].name);
            Assert.False(Host.IsVisible("allSportsPage"));
            Assert.Equal(SportBookScript.SportTitle(offered[i].id), book.txtSport.Text);
            Assert.NotEmpty(book.listTournaments);

            // Each pass has to end on the sports page, because the next one starts from its quick
            // picks.
            main.Back();
            Host.StepSeconds(0.5f);
            Assert.IsType<SportTypesPage>(menu.currentState);
        }

        // The back key closes the list and leaves the page as it was.
        Host.Get<ScrollView>("scrollMiniSports").HorizontalNormalizedPosition = 1;
        Host.Step(2);
        Host.Click(book.listMiniSports[^1].Element);
        Host.Step(2);
        main.Back();
        Host.Step(2);
        Assert.False(Host.IsVisible("allSportsPage"));
        Assert.IsType<SportTypesPage>(menu.currentState);
    }

    /// <summary>
    /// The trailing slash is needed, as kind, folder and file name are appended directly to this
    /// base.
    /// </summary>
    private void UseServiceImages() => BettingManagerScript.sprUrl = ServiceUrl + "/images/";
}
