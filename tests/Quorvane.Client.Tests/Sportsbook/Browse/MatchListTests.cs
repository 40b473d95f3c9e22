/*
 * Checks how a matches answer becomes the list on the games page: sorted by kick-off, split by the
 * live and prematch tabs, and counted on all three tabs. ShowMatches first walks the menu to the
 * competition page, then hands the matches to the sportsbook and runs a frame. After that the
 * tests read the list and the tab counters, or click a tab and read them again. No service takes
 * part; the answers are built by At.
 */
using Quorvane.TestSupport;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Match = Quorvane.Protocol.Match;

namespace Quorvane.Client.Tests.Sportsbook.Browse;

public sealed class MatchListTests : HeadlessBrowse
{
    /// <summary>
    /// Puts the away member in first, so a list that simply took members in answer order would show
    /// the wrong side first. Team ids are 8000 + id for home and 9000 + id for away, so no two
    /// logos in a test share an id.
    /// </summary>
    private static Match At(int id, int hour, bool live) => new()
    {
        id = id,
        date = new DateTime(2025, 1, 1, hour, 0, 0, DateTimeKind.Utc),
        isLive = live,
        matchMembers = new()
        {
            ["a"] = new matchMember { TeamName = "Away " + id, TeamId = 9000 + id, IsHome = false },
            ["h"] = new matchMember { TeamName = "Home " + id, TeamId = 8000 + id, IsHome = true },
        },
    };

    private void ShowMatches(List<Match> matches)
    {
        // A matches answer moves from the competition page to the games page.
        Scene.Menu.setMenuState(Scene.Menu.regionalPanelState, Scene.Menu.sportTypesState);
        // The competition page has to be current before the answer is applied, because the games
        // page takes it as its Caller.
        Scene.Menu.setMenuState(Scene.Menu.competitionPanelState, Scene.Menu.regionalPanelState);
        Book.OnMatches(matches);
        Host.Step();
    }

    private string[] Hours() => Book.listGames.Select(g => g.match.date.Hour.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":00").ToArray();

    private string[] Counters() => Book.btnsMatchType.Select(t => t.txtCount.Text).ToArray();

    [Fact]
    public void MatchesAreSortedByKickOffAndTheLiveAndPrematchTabsSplitTheSortedList()
    {
        ShowMatches([At(1, 18, false), At(2, 12, true), At(3, 15, true), At(4, 20, false)]);

        Assert.IsType<GamesPage>(Scene.Menu.currentState);
        Assert.Same(Scene.Menu.competitionPanelState, Scene.Menu.currentState!.Caller);
        Assert.Equal(["12:00", "15:00", "18:00", "20:00"], Hours());
        // The counters stand for all, live and prematch. They count the whole answer, so they stay
        // at 4, 2, 2 when a tab narrows the list.
        Assert.Equal(["4", "2", "2"], Counters());
        Assert.True(Book.btnsMatchType[0].IsActive);
        var first = Book.listGames[0];
        Assert.Equal("Home 2 VS Away 2", first.txtVS.Text);
        Assert.Equal("Wed, 01 January 2025 12:00", first.txtDate.Text);
        Assert.True(first.txtLive.Element.ActiveInHierarchy);
        Assert.False(Book.listGames[2].txtLive.Element.ActiveSelf);
        // Four matches with two team logos each make 8 pictures to wait for.
        Assert.Equal(8, BettingManagerScript.SprHaveToDownloadCount);

        Host.Click("btnLiveMatches");
        Assert.Equal(["12:00", "15:00"], Hours());
        Assert.True(Book.btnsMatchType[1].IsActive);
        Assert.False(Book.btnsMatchType[0].IsActive);

        Host.Click("btnPreMatches");
        Assert.Equal(["18:00", "20:00"], Hours());
        Assert.Equal(["4", "2", "2"], Counters());
        Assert.NotEqual(SportBookScript.TextNoMatches, Shell.PopupText);
    }

    [Theory]
    [InlineData("btnLiveMatches")]
    [InlineData("btnPreMatches")]
    public void ChangingTheTabWhileTheLogosLoadLetsTheLoaderCloseOnTheLogosOfTheItemsShown(string tab)
    {
        Shell.MarkLoading();
        ShowMatches([At(1, 18, false), At(2, 12, true), At(3, 15, true), At(4, 20, false), At(5, 21, false)]);
        Host.Click(tab);

        // The expected number of pictures follows the chosen tab: two live matches need 4 logos
        // and three prematch matches need 6. If the count stayed at the 10 of the full list, the
        // loader would wait for logos that no shown item asks for.
        Assert.Equal(2 * Book.listGames.Count, BettingManagerScript.SprHaveToDownloadCount);
        Polling.Until(() => !Shell.Armed, "the loader to close", step: () => Host.Step());
    }

    [Fact]
    public void ACompetitionWithoutLiveMatchesShowsZeroOnTheLiveTabWhichCannotBePressed()
    {
        ShowMatches([At(1, 18, false), At(2, 12, false)]);

        Assert.Equal(["2", "0", "2"], Counters());
        Assert.False(Book.btnsMatchType[1].button.IsInteractable);
        // The click on the disabled tab must leave both the list and the active tab as they were.
        Host.Click("btnLiveMatches");
        Assert.Equal(2, Book.listGames.Count);
        Assert.True(Book.btnsMatchType[0].IsActive);
    }

    [Fact]
    public void EqualKickOffsKeepTheOrderOfTheAnswer()
    {
        ShowMatches([At(5, 12, false), At(3, 12, false), At(9, 11, false), At(1, 12, false)]);
        // Match 9 starts an hour earlier and comes first. The other three tie at 12:00 and stay as
        // 5, 3, 1, so the sort has to be stable and must not fall back on the id.
        Assert.Equal([9, 5, 3, 1], Book.listGames.Select(g => g.match.id));
    }

    [Fact]
    public void TheHomeSideIsShownFirstWhateverItsPlaceInTheAnswer()
    {
        var (home, away) = GameButtonScript.Sides(At(7, 10, false));
        Assert.Equal("Home 7", home!.TeamName);
        Assert.Equal("Away 7", away!.TeamName);
    }
}
