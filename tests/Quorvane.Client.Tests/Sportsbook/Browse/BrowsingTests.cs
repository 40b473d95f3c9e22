/*
 * Walks the sportsbook from sports to regions, competitions and matches against a service,
 * checking both what is sent and what is shown. AndWait wraps the action that causes a request, so
 * the asserts after it can rely on the answer, and index ^1 picks the newest recorded request.
 * Sport ids come from the static BettingManagerScript.sportData, which is already filled when a
 * test body starts, so the tests do not depend on particular sports being offered first.
 */
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Protocol;

namespace Quorvane.Client.Tests.Sportsbook.Browse;

public sealed class BrowsingTests : ServiceBrowse
{
    [Fact]
    public void TheWheelShowsFiveOfTheServicesSportsAndWalkingDownReachesASortedMatchList()
    {
        // With eight or more sports, the counts of five and six below show that both lists are cut
        // to a limit and not just short of data.
        Assert.True(BettingManagerScript.sportData.sports!.Count >= 8);
        Assert.Equal(5, Book.listSports.Count);
        Assert.Equal(6, Book.listMiniSports.Count);
        Assert.IsType<SportTypesPage>(Scene.Menu.currentState);

        // The chosen wheel item opens its sport.
        var sport = BettingManagerScript.sportData.sports[0];
        AndWait(WireRequests.GetRegion, () => Host.Click(Book.listSports[0].Element));
        Assert.Equal(sport.id, (int)Data(Requests(WireRequests.GetRegion)[^1])["sportId"]!);
        Assert.IsType<RegionalPage>(Scene.Menu.currentState);
        Assert.Equal(((SportType)sport.id).ToString(), Book.txtSport.Text);
        Assert.NotEmpty(Book.listTournaments);
        // -1 means that no region has been chosen yet; opening a sport leaves the field in this
        // state.
        Assert.Equal(-1, Book.regionID);
        Assert.True(Host.IsVisible("regionalPage"));

        var region = Book.listTournaments[0];
        AndWait(WireRequests.GetCompetition, () => Host.Click(region.Element));
        var asked = Data(Requests(WireRequests.GetCompetition)[^1]);
        // A request carries the ids of the levels chosen so far and 0 for those below, here
        // competition and match.
        Assert.Equal((sport.id, region.logoID, 0, 0), ((int)asked["sportId"]!, (int)asked["regionId"]!, (int)asked["competitionId"]!, (int)asked["matchId"]!));
        Assert.IsType<CompetitionPage>(Scene.Menu.currentState);
        Assert.Equal(region.txtTournamentName.Text + " >> ", Book.txtRegion.Text);
        Assert.Equal(Book.listCompetition.Count, Book.tempButtonNumbers);
        Assert.False(Host.IsVisible("regionalPage"));

        var competition = Book.listCompetition[0];
        AndWait(WireRequests.GetMatches, () => Host.Click(competition.Element));
        Assert.Equal(competition.logoID, (int)Data(Requests(WireRequests.GetMatches)[^1])["competitionId"]!);
        Assert.IsType<GamesPage>(Scene.Menu.currentState);
        Assert.Equal(competition.txtTournamentName.Text, Book.txtCompetition.Text);
        var dates = Book.listGames.Select(g => g.match.date).ToList();
        Assert.NotEmpty(dates);
        // Comparing with a sorted copy accepts equal dates and fails on any later date placed
        // before an earlier one.
        Assert.Equal(dates.Order(), dates);
        // The three counters are total, live and the rest, so ten matches with three live ones
        // read "10", "3", "7".
        var live = Book.mData.matches!.Count(m => m.isLive);
        Assert.Equal([Book.listGames.Count.ToString(), live.ToString(), (Book.listGames.Count - live).ToString()],
            Book.btnsMatchType.Select(t => t.txtCount.Text));

        // Back walks the levels up again.
        Scene.Menu.goBack();
        Assert.IsType<CompetitionPage>(Scene.Menu.currentState);
        Assert.False(Host.IsVisible("gamesPage"));
        // The first step left the competition page current, so two more are needed: one to the
        // regions and one to the sports.
        Scene.Menu.goBack();
        Scene.Menu.goBack();
        Assert.IsType<SportTypesPage>(Scene.Menu.currentState);
    }

    [Fact]
    public void TheSameSportTwiceAsksTwiceButRebuildsTheRegionListOnce()
    {
        var id = BettingManagerScript.sportData.sports![0].id;
        AndWait(WireRequests.GetRegion, () => Book.SportClick(id));
        var first = Book.listTournaments[0];
        first.txtTournamentName.Text = "left alone";
        // 77 is a marker. Opening a new sport leaves regionID at -1, so a surviving 77 shows that
        // the repeated answer did not go through that step.
        Book.regionID = 77;

        AndWait(WireRequests.GetRegion, () => Book.SportClick(id));

        // Repeating the sport does not suppress the request; only the handling of the answer is
        // skipped.
        Assert.Equal(2, Requests(WireRequests.GetRegion).Count);
        Assert.Equal("left alone", first.txtTournamentName.Text);
        Assert.Equal(77, Book.regionID);
        Assert.False(BettingManagerScript.isLoading && Book.cachedSportType != id);
    }

    [Fact]
    public void TwoSportsClickedBeforeTheFirstAnswerShowTheRegionsOfTheLastOne()
    {
        var sports = BettingManagerScript.sportData.sports!;
        var (a, b) = (sports[0].id, sports[1].id);
        // Both clicks happen inside one action, so the second request leaves while the first is
        // still open.
        AndWait(WireRequests.GetRegion, () =>
        {
            Book.SportClick(a);
            Book.SportClick(b);
        });
        // AndWait alone does not establish that both requests were answered, and an earlier answer
        // applied late is just what could spoil the list. The test therefore waits for both and
        // then lets the handlers finish.
        Until(() => Requests(WireRequests.GetRegion).All(e => e.Answered), "both answers");
        Settle(5);

        var last = Requests(WireRequests.GetRegion)[^1];
        Assert.Equal(b, (int)Data(last)["sportId"]!);
        // The expected names are read from the raw answer to the last request, so the test holds
        // whatever regions the service offers.
        var names = WireJson.Deserialize<List<Sports>>(last.Answer!)!.Select(r => r.name);
        Assert.Equal(names, Book.listTournaments.Select(t => t.txtTournamentName.Text));
        Assert.Equal(b, Book.cachedSportType);
    }

    /// <summary>
    /// Each request is paired with the exact popup text of its level, including the space after the
    /// line break.
    /// </summary>
    public static TheoryData<string, string> EmptyLevels => new()
    {
        { WireRequests.GetRegion, "There are no available games for this sport type.\n Please select another sport type." },
        { WireRequests.GetCompetition, "There are no available games in this region.\n Please select another region." },
        { WireRequests.GetMatches, "There are no available games in this competition.\n Please select another competition." },
    };

    [Theory]
    [MemberData(nameof(EmptyLevels))]
    public void AnEmptyLevelShowsItsPopupWhoseBackButtonOnlyClosesIt(string request, string text)
    {
        // Each case asks for an id expected to have nothing beneath it, so the answer is an empty
        // list and not an error.
        AndWait(request, () =>
        {
            switch (request)
            {
                case WireRequests.GetRegion: Book.SportClick(19); break;          // a sport the service does not offer
                case WireRequests.GetCompetition: Book.CompetitionClick(999_999, "Nowhere"); break;
                default: Book.GameClick(999_999, "Nothing"); break;
            }
        });

        Assert.True(Shell.PopupShowing);
        Assert.Equal(text, Shell.PopupText);
        Assert.Equal("Back", Shell.PopupButton);
        // Only the match level has counters, and all three must fall to zero together with the
        // list.
        if (request == WireRequests.GetMatches)
        {
            Assert.Equal(["0", "0", "0"], Book.btnsMatchType.Select(t => t.txtCount.Text));
            Assert.Empty(Book.listGames);
        }
        if (request != WireRequests.GetRegion) Assert.False(Shell.Armed);
        var page = Scene.Menu.currentState;
        // FakeShell draws no button, so the stored action is run directly; the same page object
        // must still be current afterwards.
        Shell.PopupAction!();
        Assert.False(Shell.PopupShowing);
        Assert.Same(page, Scene.Menu.currentState);
    }

    [Fact]
    public void ClicksWhileTheLoaderShowsSendNothingButTheirIdsAreKept()
    {
        var sport = BettingManagerScript.sportData.sports![0].id;
        AndWait(WireRequests.GetRegion, () => Book.SportClick(sport));
        var regionA = Book.listTournaments[0].logoID;
        var regionB = Book.listTournaments[^1].logoID;
        AndWait(WireRequests.GetCompetition, () => Book.CompetitionClick(regionA, "A"));
        var competition = Book.listCompetition[0].logoID;

        // The flag is set by hand because marking a request in FakeShell only arms the loader and
        // does not show it.
        Shell.LoadingShowing = true;
        var sent = Sent.Count;
        Book.CompetitionClick(regionB, "B");
        Book.SportClick(sport);
        Settle(10);
        Assert.Equal(sent, Sent.Count);
        // The click stores its region before the loader check stops the request, while the heading
        // still names region A. The next permitted click therefore sends region B with a
        // competition taken from region A's list, as the last asserts show.
        Assert.Equal(regionB, Book.regionID);
        Assert.Equal(-1, Book.competitionID);
        Assert.Equal("A >> ", Book.txtRegion.Text);

        Shell.LoadingShowing = false;
        AndWait(WireRequests.GetMatches, () => Book.GameClick(competition, "C"));
        var asked = Data(Requests(WireRequests.GetMatches)[^1]);
        Assert.Equal(regionB, (int)asked["regionId"]!);
        Assert.Equal(competition, (int)asked["competitionId"]!);
    }
}
