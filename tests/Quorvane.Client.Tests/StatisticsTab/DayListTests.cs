/*
 * Checks the day list of the statistics tab: the query it sends, the fifteen-day strip, the sport
 * bar, row reuse, region headers and paging. Signing in already sends the first day list, and
 * later presses change the shared query and send it again. Requests are checked through the
 * recorded exchanges, while row behaviour is checked by handing pages to Start.Set, whose second
 * argument is false for a first page and true for one to append. Tests that hand in pages for
 * paging sign in on a day without matches, so that real answers add no rows.
 */
using System.Numerics;
using Quorvane.Client.State;
using Quorvane.Client.StatisticsTab;
using Quorvane.Protocol;

namespace Quorvane.Client.Tests.StatisticsTab;

/// <summary>The statistics tab's day list: the shared query, the strip, the sport bar and paging, on the real service.</summary>
public sealed class DayListTests : StatisticsHarness
{
    /// <summary>
    /// At noon UTC every zone below is still on 5 January, so a single expected date serves them
    /// all.
    /// </summary>
    private static readonly DateTime FifthOfJanuary = new(2026, 1, 5, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Each expected text is the standard offset plus one hour of summer time, also below zero:
    /// -3.5 hours becomes -02:30:00 and 5.5 becomes 06:30:00.
    /// </summary>
    public static TheoryData<string, double, string> Zones => new()
    {
        { "UTC", 0, "01:00:00" },
        { "St Johns", -3.5, "-02:30:00" },
        { "Kolkata", 5.5, "06:30:00" },
        { "Moscow", 3, "04:00:00" },
        { "New York", -5, "-04:00:00" },
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void TheFirstRequestCarriesTheFixedMembersAndTheOffsetInForceDuringSummerTime(string zone, double hours, string expected)
    {
        SignIn(FifthOfJanuary, ZoneWithSummerTime(zone, TimeSpan.FromHours(hours)));

        // The tab has not been opened yet: the first day list is sent as part of signing in.
        var first = Json(DayLists()[0].Text);
        Assert.Equal("byDateAndSportType", (string?)first["request"]);
        Assert.Null(first["description"]);
        var data = Data(DayLists()[0]);
        // Comparing the key sequence fixes both the set of members and their order in the message.
        Assert.Equal(
            ["allSeason", "date", "sportId", "take", "liveStatus", "skip", "timeZone", "matchId", "seasonTreeId", "searchString", "categoryId", "teamId"],
            data.Select(p => p.Key).ToArray());
        Assert.Equal("2026-1-5", (string?)data["date"]);
        Assert.Equal((1, 10, 0, 3, 2), ((int)data["sportId"]!, (int)data["take"]!, (int)data["skip"]!, (int)data["liveStatus"]!, (int)data["allSeason"]!));
        Assert.Equal(expected, (string?)data["timeZone"]);
        Assert.Equal((0, 0, 0, 0), ((int)data["matchId"]!, (int)data["seasonTreeId"]!, (int)data["categoryId"]!, (int)data["teamId"]!));
        // The key check above has shown that this member is present, so null here means a JSON
        // null and not a missing member.
        Assert.Null(data["searchString"]);
    }

    /// <summary>
    /// Strip entry 7 is today, so entry 9 is two days ahead and entry 14 seven. From 20 October
    /// 2026 entry 14 is the 27th, after the change on the 25th, so +2 becomes +1. From 25 March
    /// entry 12 is the 30th, after the change on the 29th, so +1 becomes +2. The first two cases
    /// stay within one season.
    /// </summary>
    [Theory]
    [InlineData(2026, 7, 15, 11, "02:00:00", 9, "02:00:00")]
    [InlineData(2026, 1, 15, 11, "01:00:00", 9, "01:00:00")]
    [InlineData(2026, 10, 20, 7, "02:00:00", 14, "01:00:00")]
    [InlineData(2026, 3, 25, 7, "01:00:00", 12, "02:00:00")]
    public void EachDayIsAskedWithTheOffsetInForceOnThatDay(int y, int m, int d, int firstHour, string first, int strip, string picked)
    {
        // Central European time: +1, and +2 from the last Sunday of March to the last Sunday of October.
        SignIn(new DateTime(y, m, d, firstHour, 0, 0, DateTimeKind.Utc), Central());
        Assert.Equal(first, (string?)Data(DayLists()[^1])["timeZone"]);
        OpenTab();

        // Days at the strip's end may lie outside its view: pressed as a tap would.
        var other = Answered(WireRequests.ByDateAndSportType, () => Start.listcalendar[strip].onClickButton.Click());

        Assert.Equal(Stats.FormatDate(Start.listcalendar[strip].day), (string?)Data(other)["date"]);
        Assert.Equal(picked, (string?)Data(other)["timeZone"]);
    }

    [Fact]
    public void ASummerKickOffShowsTheWallClockTimeOfThatDay()
    {
        // The service answers in the offset it is sent: 14:05 UTC is 16:05 in Berlin in July.
        var july = new DateTime(2026, 7, 15, 12, 0, 0, DateTimeKind.Utc);
        SignIn(july, Central());
        var sent = (string?)Data(DayLists()[^1])["timeZone"];
        // Parses the offset back out of the sent message, so the row below is built with what the
        // service was really told.
        Assert.True(Stats.TryParseTimeZone(sent, out var offset));
        var kickOff = new DateTime(2026, 7, 15, 14, 5, 0, DateTimeKind.Utc);
        var row = DayMatch(1, 1, null, null);
        // The row's date already includes the offset and is shown as it stands. If the client
        // applied the zone once more, it would show 18 : 05.
        row.date = kickOff + offset;

        Start.Set([row], false);

        // Compares with the framework's own conversion first; the next check pins the literal text
        // with its spaces around the colon.
        Assert.Equal(TimeZoneInfo.ConvertTimeFromUtc(kickOff, Central()).GetHourMinute(), Start.listStatsMatches[0].txtScore.Text);
        Assert.Equal("16 : 05", Start.listStatsMatches[0].txtScore.Text);
    }

    /// <summary>
    /// Builds the Central European zone from rules, so the tests do not depend on the time zone
    /// data of the machine they run on.
    /// </summary>
    private static TimeZoneInfo Central()
    {
        // Week 5 stands for the last such weekday of the month. The change times are wall clock
        // times in force just before the change: 02:00 standard time in March and 03:00 summer
        // time in October.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday));
        return TimeZoneInfo.CreateCustomTimeZone("Central", TimeSpan.FromHours(1), "Central", "Central", "Central summer", [rule]);
    }

    /// <summary>
    /// The strip runs from seven days before today to seven days after. From 3 January 2026 that is
    /// 27 December to 10 January; from 2 March 2024 it reaches back over the leap day to 24
    /// February.
    /// </summary>
    [Theory]
    [InlineData(2026, 1, 3, "2025-12-27", "2026-1-10")]
    [InlineData(2024, 3, 2, "2024-2-24", "2024-3-9")]
    [InlineData(2026, 12, 28, "2026-12-21", "2027-1-4")]
    public void TheStripShowsFifteenDaysAroundTodayAcrossMonthAndYearEnds(int y, int m, int d, string first, string last)
    {
        SignIn(new DateTime(y, m, d, 12, 0, 0, DateTimeKind.Utc));

        var strip = Start.listcalendar;
        Assert.Equal(15, strip.Count);
        Assert.Equal(first, Stats.FormatDate(strip[0].day));
        Assert.Equal(last, Stats.FormatDate(strip[14].day));
        Assert.Equal(strip[0].day.Day.ToString(NumberFormat.Culture), strip[0].txtDate.Text);
        // The label is the first three letters of the English day name, such as Sat for Saturday.
        Assert.Equal(strip[0].day.DayOfWeek.ToString()[..3], strip[0].txtWeekday.Text);
        // Collects the index of every selected entry, so the check fails both when today is
        // unmarked and when a second day is marked.
        Assert.Equal([7], strip.Select((e, i) => (e, i)).Where(x => x.e.IsSelected).Select(x => x.i));
        Assert.Equal(new DateOnly(y, m, d), strip[7].day);
    }

    [Fact]
    public void TheSameDayTwiceSendsNothingAndTheSameSportTwiceSendsEachTime()
    {
        SignIn();
        OpenTab();
        var before = DayLists().Count;
        // Entry 7 is today and already chosen, so pressing it must not send the query again.
        Host.Click(Start.listcalendar[7].Element);
        // Nothing can be awaited when no request is expected, so some time is allowed in which an
        // unwanted one would appear.
        Settle(5);
        Assert.Equal(before, DayLists().Count);

        Answered(WireRequests.ByDateAndSportType, () => Host.Click(Start.listMainSports[0].Element));
        Answered(WireRequests.ByDateAndSportType, () => Host.Click(Start.listMainSports[0].Element));
        Assert.Equal(before + 2, DayLists().Count);
        // Skips the requests sent before the two presses; both new ones must ask for football from
        // its first row.
        Assert.All(DayLists().Skip(before), e => Assert.Equal((1, 0), ((int)Data(e)["sportId"]!, (int)Data(e)["skip"]!)));

        // Another day: a new list from its first page, with its mark moved.
        var tomorrow = Answered(WireRequests.ByDateAndSportType, () => Host.Click(Start.listcalendar[8].Element));
        Assert.Equal(Stats.FormatDate(Start.listcalendar[8].day), (string?)Data(tomorrow)["date"]);
        Assert.Equal(0, (int)Data(tomorrow)["skip"]!);
        Assert.True(Start.listcalendar[8].IsSelected);
        Assert.False(Start.listcalendar[7].IsSelected);

        // The bar's third entry is basketball (3), the eighth handball (29).
        var basketball = Answered(WireRequests.ByDateAndSportType, () => Host.Click(Start.listMainSports[2].Element));
        Assert.Equal(3, (int)Data(basketball)["sportId"]!);
        var handball = Answered(WireRequests.ByDateAndSportType, () => Start.listMainSports[7].onClickButton.Click());
        Assert.Equal(29, (int)Data(handball)["sportId"]!);
        Assert.Same(Start.listMainSports[7], StatSportMainButtonScript.lastTimeChoosed);
    }

    /// <summary>
    /// Rows are reused up to the smaller of the two counts: 25 shown and 10 received keep 10 and
    /// destroy 15, while 4 shown and 10 received keep 4 and create 6. An empty page destroys them
    /// all.
    /// </summary>
    [Theory]
    [InlineData(25, 10, 10, 15, 0)]
    [InlineData(4, 10, 4, 0, 6)]
    [InlineData(10, 0, 0, 10, 0)]
    public void AFirstPageReusesRowsInOrderAndDestroysOrCreatesTheDifference(int shown, int received, int reused, int destroyed, int created)
    {
        SignIn();
        Start.Set(Page(1, shown), false);
        // Copies the list, because the next Set changes the rows it holds and the old ones are
        // needed for comparison.
        var before = Start.listStatsMatches.ToList();

        // Ids start at 500, well clear of the old ones, so a reused row that was not bound again
        // would show up in the id check.
        Start.Set(Page(500, received), false);
        Host.Step();

        var after = Start.listStatsMatches;
        Assert.Equal(received, after.Count);
        Assert.Equal(reused, after.Intersect(before).Count());
        Assert.Equal(destroyed, before.Count(r => r.IsDestroyed));
        Assert.Equal(created, after.Except(before).Count());
        Assert.Equal(Enumerable.Range(500, received), after.Select(r => r.ID));
        // Destroyed rows must also have left the parent element, not only the list.
        Assert.Equal(received, Start.parentMatchButtons.Children.Count);
    }

    [Fact]
    public void ConsecutiveMatchesOfOneRegionShareOneHeaderAndEveryFurtherPageOpensWithOne()
    {
        SignIn();
        // The first page has regions 7, 7, 7, 8, so rows 1 and 4 carry headers. The appended page
        // goes on with region 8, yet its first row gets a header too, because each page starts
        // afresh.
        Start.Set([DayMatch(1, 7), DayMatch(2, 7), DayMatch(3, 7), DayMatch(4, 8)], false);
        Start.Set([DayMatch(5, 8), DayMatch(6, 8)], true);
        Host.Step();

        var rows = Start.listStatsMatches;
        // A row is 100 high, or 190.2 when it carries a header.
        Assert.Equal([190.2f, 100, 100, 190.2f, 190.2f, 100], rows.Select(r => r.Element.SizeDelta.Y));
        Assert.Equal([true, false, false, true, true, false], rows.Select(r => r.regionHeader.ActiveSelf));
        // With a header above it the row's centre part moves down by 46.8; without one it stays at
        // zero.
        Assert.Equal(-46.8f, rows[0].centerGameobject.AnchoredPosition.Y);
        Assert.Equal(0, rows[1].centerGameobject.AnchoredPosition.Y);
        Assert.Equal("Region 7   >   League 7", rows[0].txtRegion.Text);
        Assert.Equal(1080, rows[0].Element.Width);
    }

    [Fact]
    public void AHeaderStartsWhereverTheCompetitionChangesWithinARegion()
    {
        SignIn();
        // Makes a match whose competition is set apart from its region, so either can change while
        // the other stays.
        StatsCallBackExample In(int id, int region, int competition, string name)
        {
            var m = DayMatch(id, region);
            m.competitionId = competition;
            m.competitionName = name;
            return m;
        }

        // Rows 3 and 6 change competition inside their region and row 5 changes region, so all
        // three open with a header. On the appended page row 7 continues competition 81 but is
        // first on its page, and row 8 goes back to 80, so both have one.
        Start.Set([In(1, 7, 70, "Premier League"), In(2, 7, 70, "Premier League"), In(3, 7, 71, "Championship"), In(4, 7, 71, "Championship"), In(5, 8, 80, "Bundesliga"), In(6, 8, 81, "2. Bundesliga")], false);
        Start.Set([In(7, 8, 81, "2. Bundesliga"), In(8, 8, 80, "Bundesliga")], true);
        Host.Step();

        var rows = Start.listStatsMatches;
        Assert.Equal([true, false, true, false, true, true, true, true], rows.Select(r => r.regionHeader.ActiveSelf));
        Assert.Equal("Region 7   >   Championship", rows[2].txtRegion.Text);
        Assert.Equal("Region 8   >   2. Bundesliga", rows[5].txtRegion.Text);
    }

    /// <summary>
    /// The score is shown only when both sides have one: 2 with an empty away score falls back to
    /// the kick-off time. Zero counts as a score, so 0 and 0 give 0 : 0.
    /// </summary>
    [Theory]
    [InlineData("2", "1", "2 : 1")]
    [InlineData("2", "", "14 : 05")]
    [InlineData(null, null, "14 : 05")]
    [InlineData("0", "0", "0 : 0")]
    public void ARowShowsTheScoreOrElseTheKickOffAsSent(string? home, string? away, string shown)
    {
        SignIn();
        Start.Set([DayMatch(1, 1, home, away)], false);
        Assert.Equal(shown, Start.listStatsMatches[0].txtScore.Text);
        Assert.Equal(("Home 1", "Away 1"), (Start.listStatsMatches[0].txtTeam1.Text, Start.listStatsMatches[0].txtTeam2.Text));
    }

    [Fact]
    public void ThirteenRowsAskForSkipTwentyAndAfterItsEmptyAnswerNothingMore()
    {
        // A day without matches: every real answer is empty; the second page of 3 is handed in.
        SignIn(new DateTime(2001, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        Start.Set(Page(1, 10), false);
        Host.Step(2);

        // The first scroll asks for the rows after the ten shown, and the empty answer leaves
        // these ten in place.
        var second = Answered(WireRequests.ByDateAndSportType, ScrollToBottom);
        Assert.Equal(10, (int)Data(second)["skip"]!);
        Assert.Equal(10, Start.listStatsMatches.Count);
        Start.Set(Page(11, 3), true);
        Host.Step(2);
        Assert.Equal(13, Start.listStatsMatches.Count);

        var third = Answered(WireRequests.ByDateAndSportType, ScrollToBottom);
        // The skip grows by the page size of 10 and not by the rows received, so it is 20 although
        // only 13 rows are shown.
        Assert.Equal(20, (int)Data(third)["skip"]!);
        Assert.Equal(13, Start.listStatsMatches.Count);
        // No load is still marked as running, so the silence checked below cannot be put down to
        // one being under way.
        Assert.False(Start.isUpdating);

        var count = DayLists().Count;
        ScrollToBottom();
        Settle(10);
        Assert.Equal(count, DayLists().Count);
    }

    /// <summary>
    /// Goes to the top first, so that reaching the bottom is a real change of position even if the
    /// list already stood there. Each move gets its own frame, otherwise the two assignments would
    /// merge into one.
    /// </summary>
    private void ScrollToBottom()
    {
        Start.scroll.VerticalNormalizedPosition = 1;
        Host.Step();
        Start.scroll.VerticalNormalizedPosition = 0;
        Host.Step();
    }

    [Fact]
    public void OpeningTheTabAgainAfterMorePagesStartsFromTheFirstPageWithoutDuplicateRows()
    {
        SignIn(new DateTime(2001, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        Start.Set(Page(1, 10), false);
        Host.Step(2);
        Answered(WireRequests.ByDateAndSportType, ScrollToBottom);
        Start.Set(Page(11, 10), true);
        Assert.Equal(20, Start.listStatsMatches.Count);
        // The skip sits in the shared query and outlives the visit to the list, so opening the tab
        // again has to set it back to 0.
        Assert.Equal(10, BettingManagerScript.stats.skip);

        var reopened = Answered(WireRequests.ByDateAndSportType, () => Host.Click("statisticsButton"));

        Assert.Equal(0, (int)Data(reopened)["skip"]!);
        Assert.Same(Menu.calendarState, Menu.currentState);
        // The first page replaces the list (this day has none), it is not appended to it.
        Assert.Equal(Start.listStatsMatches.Count, Start.listStatsMatches.Select(r => r.ID).Distinct().Count());
        Assert.Empty(Start.listStatsMatches);
        // With the old 20 rows gone and none received, the panel for an empty day takes their
        // place.
        Assert.True(Start.panelNoMatches!.ActiveSelf);
    }

    [Fact]
    public void TheRealDayListOpensAMatchWithOneRequestPerTapEvenOnAReusedRow()
    {
        SignIn();
        OpenTab();
        Until(() => Start.listStatsMatches.Count > 0, "today's matches");
        var row = Start.listStatsMatches[0];
        Assert.NotEqual("", row.txtTeam1.Text);

        var ask = Answered(WireRequests.GetMatchById, () => Host.Click(row.Element));
        // A single tap may cause one request only; a press handled twice would show as two.
        Assert.Single(StatsRequests(WireRequests.GetMatchById));
        Assert.Equal(row.ID, (int)Data(ask)["matchId"]!);
        Until(() => ReferenceEquals(Menu.currentState, MatchPage) && MatchPage.match != null, "the match page");
        Assert.Equal(row.txtTeam1.Text, MatchPage.txtTeam1.Text);
        Assert.Equal(row.txtTeam2.Text, MatchPage.txtTeam2.Text);

        // Back on the list, the same row is bound again by a new first page: one tap, one request.
        MatchPage.goBack();
        // Asking for the same sport again brings a new first page, which binds the existing row a
        // second time.
        Answered(WireRequests.ByDateAndSportType, () => Start.PickSport(1));
        Assert.Same(row, Start.listStatsMatches[0]);
        Answered(WireRequests.GetMatchById, () => Host.Click(row.Element));
        // One request from each tap. If binding again added a second handler to the row, the
        // second tap would send two and the total would be three.
        Assert.Equal(2, StatsRequests(WireRequests.GetMatchById).Count);
    }
}
