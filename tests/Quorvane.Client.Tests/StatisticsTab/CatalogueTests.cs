/*
 * Walks from the sport menu through the all-sports, region, competition and match screens to a
 * match's statistics, and between the sportsbook and the statistics in both directions. Each step
 * presses a control, waits for the matching request to be answered, then compares the new screen
 * with the entry that was pressed. The requests are read from the recorded exchanges of the
 * harness, so the order matters: a screen's list is filled only once its answer has arrived. Every
 * test signs in first.
 */
using Quorvane.Client.Sportsbook.GamePanel;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.StatisticsTab;
using Quorvane.Protocol;

namespace Quorvane.Client.Tests.StatisticsTab;

/// <summary>The sport menu, the all-sports screen and the catalogue screens filled from the sportsbook; the sportsbook's statistics entries.</summary>
public sealed class CatalogueTests : StatisticsHarness
{
    /// <summary>
    /// Finds the recorded GetData exchanges by the request name inside their JSON text, since
    /// different requests share that one event name.
    /// </summary>
    private List<Login.RecordingTransport.Exchange> GetData(string request) =>
        Sent.Where(e => e.EventName == WireEvents.GetData && (string?)Json(e.Text)["request"] == request).ToList();

    /// <summary>
    /// Runs the action and waits for the answer to the request it causes. The count is taken before
    /// the action, so an earlier, already answered request of the same name cannot end the wait.
    /// Settling afterwards gives the screens time to show the answer.
    /// </summary>
    private void AnsweredData(string request, Action act)
    {
        var before = GetData(request).Count;
        act();
        Until(() => GetData(request).Count > before && GetData(request)[^1].Answered, "the answer to " + request);
        Settle(3);
    }

    [Fact]
    public void TheSportMenuOpensWithEverySportAndAllSportsThenClosesAndTurnsItsArrow()
    {
        SignIn();
        OpenTab();
        Host.Click("btnMore");
        Host.Step();
        Assert.True(Statistics.isMoreOpen);
        Assert.True(Statistics.panelMore.ActiveSelf);
        // Eight sports plus the closing entry that leads to all sports.
        Assert.Equal(9, Statistics.listSports.Count);
        // The arrow turns half a circle on opening and another half on closing, so it ends at 360
        // and not at 0.
        Assert.Equal(180, Statistics.imgArrows!.LocalRotation);
        // Passes for an entry without a name label as well as for one whose label is hidden.
        Assert.All(Statistics.listSports, e => Assert.False(e.txtSport?.Element.ActiveSelf ?? false));

        Host.Click("btnMore");
        Host.Step();
        Assert.False(Statistics.panelMore.ActiveSelf);
        // Accepts an emptied list as well as one that still holds destroyed entries; what must not
        // remain is a live one.
        Assert.DoesNotContain(Statistics.listSports, e => !e.IsDestroyed);
        Assert.Equal(360, Statistics.imgArrows.LocalRotation);
        // The menu's entries leave the bar's choice alone.
        Assert.Same(Start.listMainSports[0], StatSportMainButtonScript.lastTimeChoosed);
    }

    [Fact]
    public void TheAllSportsScreenIsBuiltOnceAndLeadsDownToAMatchAndItsStatistics()
    {
        SignIn();
        OpenTab();
        Statistics.More();
        // The last menu entry is the one for all sports, and pressing it also closes the menu.
        Statistics.listSports[^1].onClickButton.Click();
        Host.Step();
        Assert.False(Statistics.isMoreOpen);
        var all = Statistics.sportTypes!;
        Assert.Equal("All sports", all.txtHeader.Text);
        Assert.Equal(8, all.listSports.Count);
        // A second opening must reuse the screen; filling it again would leave 16 entries in place
        // of 8.
        Statistics.OpenAllSports();
        Assert.Equal(8, all.listSports.Count);

        // The first entry is football with sport id 1, which the request must carry. The same
        // pattern repeats on each level below: press the first entry, wait for the answer, compare
        // the header with the name pressed.
        AnsweredData(WireRequests.GetRegion, () => all.listSports[0].button.Click());
        var sport = Statistics.currentSport!;
        Assert.Equal(("Football", "Football"), (sport.txtHeader.Text, sport.txtCompetitionName.Text));
        Assert.Equal(1, (int)Json(GetData(WireRequests.GetRegion)[^1].Text)["data"]!["sportId"]!);
        Assert.NotEmpty(sport.listRegions);
        Assert.NotEqual("", sport.listRegions[0].txtSport.Text);

        AnsweredData(WireRequests.GetCompetition, () => sport.listRegions[0].button.Click());
        var competitions = Statistics.competitions!;
        Assert.Equal(sport.listRegions[0].txtSport.Text, competitions.txtHeader.Text);
        Assert.NotEmpty(competitions.listCompetitions);

        AnsweredData(WireRequests.GetMatches, () => competitions.listCompetitions[0].button.Click());
        var matches = Statistics.matches!;
        Assert.Equal(competitions.listCompetitions[0].txtSport.Text, matches.txtHeader.Text);
        Assert.NotEmpty(matches.listMatches);
        Assert.True(matches.listMatches[0].isRegionOpener);

        var ask = Answered(WireRequests.GetMatchById, () => matches.listMatches[0].thisButton.Click());
        Assert.Equal(matches.listMatches[0].ID, (int)Data(ask)["matchId"]!);
        // Waits for both the page change and the right match, because being on the page does not
        // yet mean that its match is set.
        Until(() => ReferenceEquals(Menu.currentState, MatchPage) && MatchPage.match?.Id == matches.listMatches[0].ID, "the match page");

        // Back walks the screens off one by one.
        MatchPage.goBack();
        Assert.Same(Menu.calendarState, Menu.currentState);
        Menu.goBack();
        // The first step back left the match page for the calendar state. This second one closes
        // the match list and uncovers the competitions beneath it.
        Assert.False(matches.Element.ActiveSelf);
        Assert.True(competitions.Element.ActiveSelf);
    }

    [Fact]
    public void TheSportsbookMatchRowAndMatchViewOpenTheStatisticsAndTheStatisticsOpenTheSportsbookMatch()
    {
        SignIn();
        var book = SportBookScript.Instance!;
        Until(() => !Quorvane.Client.Shell.MainMenuManager.Instance!.shell.IsLoadingShowing, "the loading indicator to close");
        book.SportClick(BettingManagerScriptSports());
        Until(() => book.listTournaments.Count > 0, "the regions");
        book.listTournaments[0].button.Click();
        Until(() => book.listCompetition.Count > 0, "the competitions");
        book.listCompetition[0].button.Click();
        Until(() => book.listGames.Count > 0, "the matches");
        var game = book.listGames[0];

        var fromRow = Answered(WireRequests.GetMatchById, () => game.btnStatistic!.Click());
        Assert.Equal(game.match.id, (int)Data(fromRow)["matchId"]!);
        // The match view is reached from this page, so the page must hold the row's match before
        // the bet button is used.
        Until(() => ReferenceEquals(Menu.currentState, MatchPage) && MatchPage.match?.Id == game.match.id, "the statistics of the row's match");

        // Betting open: the bet button opens the same match in the sportsbook.
        Assert.True(MatchPage.match!.BetAvailable);
        var before = GetData(WireRequests.GetMatch).Count;
        MatchPage.GotToBetting();
        Until(() => GamePanelScript.Instance?.match?.id == game.match.id && ReferenceEquals(Menu.currentState, GamePanelScript.Instance), "the match view");
        // Opening the match from its statistics may cost exactly one GetMatch request.
        Assert.Equal(before + 1, GetData(WireRequests.GetMatch).Count);

        var fromView = Answered(WireRequests.GetMatchById, () => GamePanelScript.Instance!.btnStatistic!.Click());
        Assert.Equal(game.match.id, (int)Data(fromView)["matchId"]!);
    }

    /// <summary>
    /// Looks sport 1 up in the loaded sport data, so the test stops here with an exception if the
    /// data lacks that sport.
    /// </summary>
    private static int BettingManagerScriptSports() =>
        Quorvane.Client.State.BettingManagerScript.sportData.sports!.First(s => s.id == 1).id;
}
