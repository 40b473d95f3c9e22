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
        UseServiceImages();
        StartClient();
        WaitForForm();
        AcceptTerms();
        Host.Click("_guestLoginButton");
        WaitForMainScene();
        Until(() => SportBookScript.Instance is { listSports.Count: > 0 } && !SportBookItem.isTurning, "the wheel");
        // A new guest is greeted by the welcome gift and the daily prize first; put them away.
        Until(() => Host.IsVisible("btnWelcomeClose"), "the welcome gift");
        Host.Click("btnWelcomeClose");
        Host.Click("btnDailyClose");

        var main = MainMenuManager.Instance!;
        var menu = main.menuManager;
        var book = SportBookScript.Instance!;
        Assert.Same(book, main.sportBookScript);
        Assert.IsType<SportTypesPage>(menu.sportTypesState);
        Assert.IsType<RegionalPage>(menu.regionalPanelState);
        Assert.IsType<CompetitionPage>(menu.competitionPanelState);
        Assert.IsType<GamesPage>(menu.gamesPanelState);
        Assert.IsType<SportTypesPage>(menu.currentState);
        Assert.True(book.listSports[0].isChosen);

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

    private void UseServiceImages() => BettingManagerScript.sprUrl = ServiceUrl + "/images/";
}
