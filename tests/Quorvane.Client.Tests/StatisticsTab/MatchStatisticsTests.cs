/*
 * Drives the match statistics page on a signed-in main screen and checks what its rows, header and
 * buttons show. Most tests sign in, build a match in memory and hand it to the page's own handler
 * through Show, so the data is fixed while the screen around it is real. The bars are read
 * straight after that; event rows appear once EventRows switches the page to its events tab, and
 * head-to-head rows once an answer is passed to SetH2H. The last test goes over the wire instead,
 * from the day list to the match, its head-to-head and a team's fixtures, and checks the requests
 * sent. SignIn has to come first, because the page is reached through the statistics tab it waits
 * for.
 */
using Quorvane.Client.Shell;
using Quorvane.Client.StatisticsTab;
using Quorvane.Protocol;

namespace Quorvane.Client.Tests.StatisticsTab;

/// <summary>The match statistics page: bars, events, head-to-head, the header, fixtures and the bet button, on the real main screen.</summary>
public sealed class MatchStatisticsTests : StatisticsHarness
{
    /// <summary>
    /// Builds a new match with new lists on each call, so a test can alter its match without
    /// touching another's. Both lists start empty, so the rows a test sees come from what it puts
    /// in.
    /// </summary>
    private static StatsMatchCallBackExample Match(Action<StatsMatchCallBackExample>? change = null)
    {
        var m = new StatsMatchCallBackExample
        {
            Id = 812,
            RegionName = "England",
            competitionName = "Premier League",
            Date = new DateTime(2026, 12, 18, 14, 5, 0, DateTimeKind.Utc),
            HomeScore = "2",
            AwayScore = "1",
            HomeTeam = [new StatsTeam { id = 11, name = "Reds" }],
            AwayTeam = [new StatsTeam { id = 12, name = "Blues" }],
            MatchStats = [],
            MatchEvents = [],
        };
        // Runs after the defaults are set, so a test can replace a default, even with null.
        change?.Invoke(m);
        return m;
    }

    /// <summary>
    /// Passes the match to the page without asking the service, then steps the host so the rows and
    /// texts are in place before the test reads them. Null stands for no match.
    /// </summary>
    private void Show(StatsMatchCallBackExample? m)
    {
        MatchPage.Set(m);
        Host.Step(2);
    }

    /// <summary>
    /// Each bar is its value divided by the larger of the two: 6 and 3 give 1 and 3/6 = 0.5, and a
    /// tie of 7 and 7 fills both. At 0 and 0 there is no larger side to divide by, and both stay
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(6, 3, 1f, 0.5f)]
    [InlineData(0, 4, 0f, 1f)]
    [InlineData(0, 0, 0f, 0f)]
    [InlineData(7, 7, 1f, 1f)]
    public void AComparisonRowFillsTheLargerSideAndLeavesBothEmptyAtNoughtAndNought(int home, int away, float homeFill, float awayFill)
    {
        SignIn();
        Show(Match(m => m.MatchStats = [new MatchStat { TypeName = "Shots", HomeValue = home, AwayValue = away }]));

        var row = Assert.IsType<StatisticsMatchTypeScript>(Assert.Single(MatchPage.listTypes));
        Assert.Equal(("Shots", home.ToString(), away.ToString()), (row.txtType.Text, row.txtT1.Text, row.txtT2.Text));
        Assert.Equal(homeFill, row.sliderT1.FillAmount, 5);
        Assert.Equal(awayFill, row.sliderT2.FillAmount, 5);
        Assert.False(MatchPage.panelEmpty.ActiveSelf);
    }

    /// <summary>
    /// The first part counts as hours and seconds are dropped: 01:07:30 is 60 + 7 = 67. That holds
    /// for two parts as well, so 90:00 is 90 × 60 = 5400 and not 90. Text without a colon, text
    /// that is no time and empty text come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("01:30:00", "90")]
    [InlineData("01:07:30", "67")]
    [InlineData("00:45:00", "45")]
    [InlineData("90:00", "5400")]
    [InlineData("5", "5")]
    [InlineData("ab:cd", "ab:cd")]
    [InlineData("", "")]
    public void AnEventShowsItsClockAsWholeMinutesOrElseAsSent(string time, string shown)
    {
        SignIn();
        Show(Match(m => m.MatchEvents = [new MatchStat { TypeName = "Goal", Time = time, IsHome = true }]));
        var row = Assert.Single(EventRows());
        Assert.Equal(shown, row.txtDate.Text);
    }

    /// <summary>
    /// Call it after Show, since it switches the page to the events of the match already set. The
    /// switch refills listTypes, hence the step before reading and the filter by row type; the
    /// result is a copy of the list at that moment.
    /// </summary>
    private List<StatisticsMatchEventScript> EventRows()
    {
        MatchPage.SetMatchEvents();
        Host.Step();
        return MatchPage.listTypes.OfType<StatisticsMatchEventScript>().ToList();
    }

    /// <summary>
    /// The numbers are icon indexes, with -1 for a side that shows none. Kinds are compared with
    /// their case: "Red card" gets 3, but "Red Card" and "goal" fall back to 0, just like the
    /// unknown "Corner". A substitution is the kind that fills both sides, with 5 on the event's
    /// own side and 4 opposite.
    /// </summary>
    [Theory]
    [InlineData("Goal", true, 1, -1)]
    [InlineData("goal", true, 0, -1)]
    [InlineData("Yellow Card", false, -1, 2)]
    [InlineData("Red card", true, 3, -1)]
    [InlineData("Red Card", true, 0, -1)]
    [InlineData("Substitution", true, 5, 4)]
    [InlineData("Substitution", false, 4, 5)]
    [InlineData("Corner", false, -1, 0)]
    public void AnEventGetsItsIconByItsExactKindOnItsSide(string kind, bool isHome, int homeIcon, int awayIcon)
    {
        SignIn();
        Show(Match(m => m.MatchEvents = [new MatchStat { TypeName = kind, Time = "00:10:00", IsHome = isHome }]));
        var row = Assert.Single(EventRows());
        Assert.Equal((homeIcon, awayIcon), (row.imgTeam1.shown, row.imgTeam2.shown));
        // The index alone is not enough: an icon's element must be active exactly when its index
        // is 0 or more.
        Assert.Equal(homeIcon >= 0, row.imgTeam1.Element.ActiveSelf);
        Assert.Equal(awayIcon >= 0, row.imgTeam2.Element.ActiveSelf);
        // The "Goal" case is a home event, so its enlarged, coloured icon is in imgTeam1. An away
        // goal added to the cases would need imgTeam2 here.
        var goal = kind == "Goal" ? row.imgTeam1 : null;
        if (goal != null)
        {
            Assert.Equal(1.5f, goal.Element.LocalScale.X);
            Assert.Equal(row.goalColor, goal.glyph.Color);
        }
        // Without names the kind is written on the event's side.
        Assert.Equal(isHome ? (kind, "") : ("", kind), (row.txtType1.Text, row.txtType2.Text));
    }

    /// <summary>
    /// EntityName1 stands on the event's own side, where icon 5 is, and EntityName2 opposite with
    /// icon 4; an away event therefore swaps the two texts.
    /// </summary>
    [Theory]
    [InlineData(true, "In Player", "Out Player")]
    [InlineData(false, "Out Player", "In Player")]
    public void ASubstitutionWithNamesPutsThemOnTheSidesOfItsIcons(bool isHome, string name1, string name2)
    {
        SignIn();
        Show(Match(m => m.MatchEvents = [new MatchStat
        {
            TypeName = "Substitution", Time = "01:02:00", IsHome = isHome, EntityName1 = "In Player", EntityName2 = "Out Player",
        }]));
        var row = Assert.Single(EventRows());
        Assert.Equal((name1, name2), (row.txtName1.Text, row.txtName2.Text));
        // Names take the place of the kind, so both type texts stay blank.
        Assert.Equal(("", ""), (row.txtType1.Text, row.txtType2.Text));
        Assert.Equal("62", row.txtDate.Text);
    }

    /// <summary>
    /// Columns: a label, the answer, the expected rows as "name home away", the number of past
    /// meetings, and whether the empty panel shows. The first group decides the rows: if it is
    /// empty there are none, even when the second has figures, and a figure without a partner shows
    /// "-". One third is expected with seven digits, where a plain float.ToString() would give
    /// 0.33333334.
    /// </summary>
    public static TheoryData<string, StatsH2HTemplate, string[], int, bool> HeadToHeads => new()
    {
        {
            "figures only", new StatsH2HTemplate { EntityHeadToHeadStatistics = [Group(("Wins", 2), ("Goals", 1.5f)), Group(("Wins", 1), ("Goals", 1 / 3f))] },
            ["Wins 2 1", "Goals 1.5 0.3333333"], 0, false
        },
        { "first group empty, no matches", new StatsH2HTemplate { EntityHeadToHeadStatistics = [Group(), Group(("Wins", 1))] }, [], 0, true },
        { "one group only", new StatsH2HTemplate { EntityHeadToHeadStatistics = [Group(("Wins", 3))] }, ["Wins 3 -"], 0, false },
        { "away list shorter", new StatsH2HTemplate { EntityHeadToHeadStatistics = [Group(("Wins", 3), ("Draws", 1)), Group(("Wins", 2))] }, ["Wins 3 2", "Draws 1 -"], 0, false },
        { "no groups, two meetings", new StatsH2HTemplate { H2hMatches = new H2HMatches { Matches = [Past(2, 1), Past(0, 0)] } }, [], 2, false },
        { "nothing at all", new StatsH2HTemplate(), [], 0, true },
    };

    /// <summary>
    /// Without arguments this gives a group whose list is empty, not null.
    /// </summary>
    private static StatsEntityGroupTemplate Group(params (string Name, float Value)[] figures) =>
        new() { InfoList = figures.Select(f => new StatsEntityTemplate { Name = f.Name, Value = f.Value }).ToList() };

    /// <summary>
    /// The id follows from the home score, so Past(2, 1) has id 902. The away side has no team,
    /// which checks that its name is left blank.
    /// </summary>
    private static MatchStat Past(int home, int away) => new()
    {
        Id = 900 + home, regionName = "England", competitionName = "Cup", HomeScore = home, AwayScore = away,
        HomeTeam = [new StatsTeam { id = 11, name = "Reds" }], AwayTeam = [],
    };

    [Theory]
    [MemberData(nameof(HeadToHeads))]
    public void AHeadToHeadAnswerShowsWhatItHoldsAndNeverThrows(string what, StatsH2HTemplate answer, string[] figures, int meetings, bool empty)
    {
        SignIn();
        // The match has no figures or events of its own, so the rows counted below come from the
        // answer.
        Show(Match());
        MatchPage.SetH2H(answer);
        Host.Step(2);

        var shown = MatchPage.listTypes.OfType<StatisticsMatchTypeScript>().Select(r => r.txtType.Text + " " + r.txtT1.Text + " " + r.txtT2.Text);
        // Compares order as well as content; the label is the failure message that tells the cases
        // apart.
        Assert.True(figures.SequenceEqual(shown), what);
        var past = MatchPage.listTypes.OfType<StatisticsButtonScript>().ToList();
        Assert.Equal(meetings, past.Count);
        Assert.Equal(empty, MatchPage.panelEmpty.ActiveSelf);
        // These values belong to Past(2, 1), so a new case with meetings must put that one first.
        if (meetings > 0)
        {
            Assert.Equal("2 : 1", past[0].txtScore.Text);
            Assert.Equal("England      Cup", past[0].txtRegion.Text);
            Assert.Equal(("Reds", ""), (past[0].txtTeam1.Text, past[0].txtTeam2.Text));
            Assert.Equal(902, past[0].ID);
        }
    }

    /// <summary>
    /// A missing score counts as empty text and the colon stays, so null and "0" give ":0".
    /// </summary>
    [Theory]
    [InlineData("2", "1", "2:1")]
    [InlineData("", "", ":")]
    [InlineData(null, "0", ":0")]
    public void TheHeaderShowsTheMatchAndItsScoreWithoutSpaces(string? home, string? away, string score)
    {
        SignIn();
        Show(Match(m => { m.HomeScore = home; m.AwayScore = away; }));
        Assert.Equal(score, MatchPage.txtScore.Text);
        Assert.Equal(("England", "Premier League", "Reds", "Blues"),
            (MatchPage.txtRegion.Text, MatchPage.txtCompetition.Text, MatchPage.txtTeam1.Text, MatchPage.txtTeam2.Text));
        // SignIn uses UTC when no zone is given, so the 14:05 UTC kick-off shows unshifted.
        Assert.Equal("Fri, 18 December 2026 14:05", MatchPage.txtDate.Text);
        // Setting a match also brings its page to the front as the menu's current state.
        Assert.Same(Menu.currentMatchState, Menu.currentState);
    }

    [Fact]
    public void EmptySidesNoStatisticsAndNoMatchShowTheEmptyState()
    {
        SignIn();
        // One side is an empty list and the other null, as both must give a blank name.
        Show(Match(m => { m.HomeTeam = []; m.AwayTeam = null; m.MatchStats = null; m.MatchEvents = null; }));
        Assert.Equal(("", ""), (MatchPage.txtTeam1.Text, MatchPage.txtTeam2.Text));
        Assert.True(MatchPage.panelEmpty.ActiveSelf);
        Assert.Empty(EventRows());
        // Without a team there is no id to ask fixtures for, so selecting either side must leave
        // the count of sent messages unchanged.
        var before = Sent.Count;
        MatchPage.TeamSelection(0);
        MatchPage.TeamSelection(1);
        Assert.Equal(before, Sent.Count);

        Show(null);
        Assert.True(MatchPage.panelEmpty.ActiveSelf);
        Assert.Empty(MatchPage.listTypes);
        // Six blank texts joined by commas leave five commas, so one comparison covers them all.
        Assert.Equal(",,,,,", string.Join(",", MatchPage.txtRegion.Text, MatchPage.txtCompetition.Text, MatchPage.txtDate.Text,
            MatchPage.txtScore.Text, MatchPage.txtTeam1.Text, MatchPage.txtTeam2.Text));
        Assert.True(MatchPage.buttons[0].txtHeader.Color == MatchPage.buttons[0].colorPasiive);
        // With no match there is no id to send, so no head-to-head request may have gone out in
        // the whole session.
        MatchPage.SetMatchH2H();
        Assert.Empty(StatsRequests(WireRequests.GetH2H));
    }

    /// <summary>
    /// Twenty rows overflow the view and can scroll; two fit, so scrolling is blocked and the
    /// header keeps its size.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(2, true)]
    public void TheHeaderShrinksAsLongRowsScrollAndStaysWithShortOnes(int rows, bool blocked)
    {
        SignIn();
        Show(Match(m => m.MatchStats = [.. Enumerable.Range(0, rows).Select(i => new MatchStat { TypeName = "Figure " + i, HomeValue = i, AwayValue = 1 })]));
        Host.Step(2);
        Assert.Equal(blocked, MatchPage.blockScroll);
        var ring = MatchPage.imgTeam1.Element.Parent!;
        Assert.Equal(0, MatchPage.header.Progress);

        // Position 0 is the bottom of the list and 1 the top.
        MatchPage.scrollRect.VerticalNormalizedPosition = 0;
        Host.Step(2);
        if (blocked)
        {
            Assert.Equal(0, MatchPage.header.Progress);
            Assert.Equal(1, ring.LocalScale.X);
            return;
        }
        Assert.Equal(1, MatchPage.header.Progress);
        // The expected sizes are read from the header's own settings, so changing those does not
        // break the test.
        Assert.Equal(MatchPage.header.imageScale, ring.LocalScale.X, 3);
        Assert.Equal(MatchPage.header.textScale, MatchPage.txtScore.Element.LocalScale.X, 3);
        Assert.Equal(MatchPage.header.shrunkHeight, MatchPage.header.panelStatTop!.SizeDelta.Y, 3);

        // Scrolling back up must undo the shrinking completely.
        MatchPage.scrollRect.VerticalNormalizedPosition = 1;
        Host.Step(2);
        Assert.Equal(0, MatchPage.header.Progress);
        Assert.Equal(1, ring.LocalScale.X);
    }

    [Fact]
    public void TheBetButtonOfAFinishedMatchSaysSoAndSendsNothing()
    {
        SignIn();
        Show(Match(m => m.BetAvailable = false));
        var before = Sent.Count;
        // Clicks the element on screen, so the button's own wiring is tested too.
        Host.Click(MatchPage.btnBet!.Element);
        Host.Step(2);
        var popup = MainMenuManager.Instance!.panelPopup;
        Assert.True(popup.IsShown);
        Assert.Equal("Game is over, You can't set bet", popup.txtInfo.Text);
        Assert.Equal("Close", popup.ButtonLabel?.Text);
        Assert.Equal(before, Sent.Count);
    }

    [Fact]
    public void ARealMatchAsksForItsHeadToHeadAndFixturesWithOnlyTheirMembersSet()
    {
        SignIn();
        var list = BettingManagerScript_Today();
        var ask = Answered(WireRequests.GetMatchById, () => Statistics.GetMatchById(list.id));
        // The answer having arrived does not mean the page has taken it in, so this waits for the
        // page itself.
        Until(() => MatchPage.match?.Id == list.id, "the match page");
        Assert.NotEmpty(MatchPage.listTypes);

        var h2h = Answered(WireRequests.GetH2H, () => Host.Click(MatchPage.buttons[2].Element));
        Until(() => MatchPage.activeTab == 2 && MatchPage.listTypes.Count > 0, "the head-to-head rows");
        // 1 selects the away side, which is why the fixtures request must carry the away team's
        // id.
        MatchPage.TeamSelection(1);
        Until(() => StatsRequests(WireRequests.GetFixtures).Count == 1 && StatsRequests(WireRequests.GetFixtures)[0].Answered, "the fixtures answer");

        var fixtures = StatsRequests(WireRequests.GetFixtures)[0];
        Assert.Equal(MatchPage.match!.AwayTeam![0].id, (int)Data(fixtures)["teamId"]!);
        Assert.Equal((0, 10), ((int)Data(fixtures)["skip"]!, (int)Data(fixtures)["take"]!));
        Assert.Equal(list.id, (int)Data(ask)["matchId"]!);
        Assert.Equal(list.id, (int)Data(h2h)["matchId"]!);
        foreach (var e in (Login.RecordingTransport.Exchange[])[ask, h2h, fixtures])
        {
            // Members a request does not use are still sent, as 0 or null, which keeps the count
            // at 12 in all three.
            var d = Data(e);
            Assert.Equal((0, 0), ((int)d["allSeason"]!, (int)d["liveStatus"]!));
            Assert.Null(d["date"]);
            Assert.Null(d["timeZone"]);
            Assert.Equal(12, d.Count);
        }
        // Pins the exact text, including the order of the members and the nulls, which the checks
        // on parsed data would miss.
        Assert.Equal(
            "{\"request\":\"getH2H\",\"data\":{\"allSeason\":0,\"date\":null,\"sportId\":0,\"take\":0,\"liveStatus\":0,\"skip\":0,\"timeZone\":null,\"matchId\":"
            + list.id + ",\"seasonTreeId\":0,\"searchString\":null,\"categoryId\":0,\"teamId\":0},\"description\":null}", h2h.Text);
    }

    /// <summary>
    /// Takes the first match the service lists, whatever it is, so the test compares with its id
    /// and not with a constant. It needs SignIn first and waits until the list has rows.
    /// </summary>
    private StatsCallBackExample BettingManagerScript_Today()
    {
        Until(() => Start.listStatsMatches.Count > 0, "today's matches");
        var row = Start.listStatsMatches[0];
        return new StatsCallBackExample { id = row.ID };
    }
}
