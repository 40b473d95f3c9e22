/*
 * Checks the statistics requests against the data they are drawn from. StatisticsTests covers day
 * lists, single matches, head-to-head, fixtures and malformed input; MatchRecordTests checks that
 * score, events and figures of a match agree with each other. Both use the service and fake clock
 * of SportsbookService and send raw envelopes over a guest's connection. Where a test needs later
 * match states, it moves the clock first and asks afterwards, so answers reflect the new state.
 */
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Features.Statistics;
using Quorvane.Server.Tests.Sportsbook;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Statistics;

public sealed class StatisticsTests : SportsbookService
{
    private StatisticsModule Stats => Service.Host.Services.GetModule<StatisticsModule>();

    private static string Request(string request, string dataJson) => Envelope(request, dataJson);

    /// <summary>
    /// Builds the data of a day request; FormatDate writes the day in the form the protocol uses,
    /// and zone is sent as text such as "05:30:00".
    /// </summary>
    private static string DayQuery(DateOnly day, string zone, int skip, int take = 10, int sportId = 1) => WireJson.Serialize(new Stats
    {
        allSeason = 2, date = Protocol.Stats.FormatDate(day), sportId = sportId, take = take, liveStatus = 3, skip = skip, timeZone = zone,
    });

    private async Task<TestClient> SignedInAsync()
    {
        var (client, _) = await GuestAsync();
        return client;
    }

    /// <summary>Every match of the sources whose kick-off falls on the local day, in list order.</summary>
    private List<WorldMatch> Expected(int sportId, DateOnly day, TimeSpan offset)
    {
        // The order of the three sources matters: DistinctBy below keeps the first match with an
        // id, so the catalogue's state wins over the stored one, and the stored one over the
        // history.
        var all = new List<WorldMatch>();
        // Local midnight in UTC is midnight minus the offset: at +05:30, 14 March begins on 13
        // March at 18:30 UTC.
        var from = day.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc) - offset;
        new SportsbookWorld(Catalogue).Between(sportId, DateTime.MinValue, DateTime.MaxValue, all);
        // The database is asked for a window a day wider on both sides; the exact cut to the local
        // day follows below.
        new StoredWorld(Service.Host.Services.Database, Catalogue).Between(sportId, from.AddDays(-1), from.AddDays(2), all);
        Stats.History!.Between(sportId, DateTime.MinValue, DateTime.MaxValue, all);
        // The day includes its first instant and excludes the next midnight, so a kick-off at
        // midnight belongs to one day only. The id comes last in the sort, which makes the order
        // certain when kick-offs are equal.
        return all.DistinctBy(m => m.Id).Where(m => m.Kickoff >= from && m.Kickoff < from.AddDays(1))
            .OrderBy(m => m.RegionId).ThenBy(m => m.CompetitionId).ThenBy(m => m.Kickoff).ThenBy(m => m.Id).ToList();
    }

    /// <summary>
    /// The clock starts at 18:30 UTC, which is exactly midnight of 15 March at +05:30 and 15:00 on
    /// 14 March at -03:30, so the cases meet the change of day. Shifts of -8 and -22 days reach
    /// back to 7 March and 20 February.
    /// </summary>
    [Theory]
    [InlineData("-03:30:00", -210, 0)]
    [InlineData("05:30:00", 330, 0)]
    [InlineData("05:30:00", 330, -1)]
    [InlineData("00:00:00", 0, 0)]
    [InlineData("05:30:00", 330, -8)]
    [InlineData("-03:30:00", -210, -22)]
    public async Task DayListsHoldTheLocalDayAndPageWithoutGapsOrRepeats(string zone, int offsetMinutes, int dayShift)
    {
        await using var client = await SignedInAsync();
        // Awaited before the expected list is built, so that work still running in the module
        // cannot change the past between that list and the pages.
        await Module.PastPlayed;
        var offset = TimeSpan.FromMinutes(offsetMinutes);
        var localDay = DateOnly.FromDateTime((Start.UtcDateTime + offset).Date).AddDays(dayShift);
        var expected = Expected(1, localDay, offset);
        // Without this an empty day would pass the rest of the test with nothing compared.
        Assert.NotEmpty(expected);

        var received = new List<StatsCallBackExample>();
        // Has no upper limit of its own: it ends at the first page with fewer than 10 matches.
        // With exactly 20 matches a third, empty page is read.
        for (int skip = 0; ; skip += 10)
        {
            var page = WireJson.Deserialize<List<StatsCallBackExample>>(
                await client.EmitRawAsync(WireEvents.GetStats, Request(WireRequests.ByDateAndSportType, DayQuery(localDay, zone, skip))))!;
            Assert.True(page.Count <= 10);
            received.AddRange(page);
            if (page.Count < 10) break;
        }

        // Equal id sequences show at once that no match is missing, repeated or out of order
        // across pages.
        Assert.Equal(expected.Select(m => m.Id), received.Select(m => m.id));
        // Zip stops at the shorter list, which hides nothing here because the ids were already
        // found equal.
        foreach (var (item, m) in received.Zip(expected))
        {
            // The list shows the hour and minute as sent: the local kick-off.
            Assert.Equal(m.Kickoff + offset, item.date);
            Assert.Equal(localDay, DateOnly.FromDateTime(item.date));
            Assert.Equal(m.Home.Id, item.homeTeam!.id);
            Assert.Equal(m.Away.Name, item.awayTeam!.name);
            Assert.Equal(m.RegionName, item.regionName);
            Assert.Equal(m.CompetitionName, item.competitionName);
            // A match that has not started must have no score at all, not "0"; the others show the
            // home score as plain digits.
            if (m.State == WorldMatchState.Upcoming) Assert.True(string.IsNullOrEmpty(item.homeScore) && string.IsNullOrEmpty(item.awayScore));
            else Assert.Equal(m.HomeScore.ToString(System.Globalization.CultureInfo.InvariantCulture), item.homeScore);
        }
        // Matches of one region and competition stand together.
        var groups = received.Select(m => (m.regionId, m.competitionId)).ToList();
        // Where a new group begins at i, it must not occur earlier in the list. The entry just
        // before is known to differ, so only those up to i - 2 are searched: A, B, A fails at i =
        // 2.
        for (int i = 2; i < groups.Count; i++)
            if (groups[i] != groups[i - 1]) Assert.DoesNotContain(groups[i], groups.Take(i - 1));
    }

    [Fact]
    public async Task MatchByIdDescribesALiveMatchAndKnowsWhenBettingIsOver()
    {
        await using var client = await SignedInAsync();
        // Moves the world on by a minute of fake time in 12 ticks, so the match picked has been
        // through live play.
        await RunAsync(TimeSpan.FromSeconds(5), 12);
        // The limit of 200 minutes lifts the usual 30, as matches may be far along after the ticks
        // above.
        var live = LiveFootball(1, maxElapsed: 200)[0];
        var answer = WireJson.Deserialize<StatsMatchByIDCallBackExample>(
            await client.EmitRawAsync(WireEvents.GetStats, Request(WireRequests.GetMatchById, "{\"matchId\":" + live.id + "}")))!;
        var m = answer.Match!;
        Assert.Equal(live.id, m.Id);
        Assert.Equal(live.date, m.Date);
        Assert.True(m.BetAvailable);
        Assert.Equal(live.matchMembers!.Values.Single(x => x.IsHome).TeamId, m.HomeTeam![0].id);
        Assert.Equal(live.matchMembers!.Values.Single(x => !x.IsHome).TeamName, m.AwayTeam![0].name);
        // The catalogue is read under its gate, and no request is awaited inside, since C# does
        // not allow await in a lock.
        lock (Catalogue.Gate)
        {
            var found = Catalogue.Find(live.id)!;
            Assert.Equal(found.Competition.Name, m.competitionName);
            Assert.Equal(found.Competition.Region.Name, m.RegionName);
        }
        // The sportsbook keeps the score as one text such as "2:1", while the statistics send its
        // two halves apart.
        Assert.Equal(live.statistics!.score, m.HomeScore + ":" + m.AwayScore);

        await RunUntilEndedAsync(live.id);
        var ended = WireJson.Deserialize<StatsMatchByIDCallBackExample>(
            await client.EmitRawAsync(WireEvents.GetStats, Request(WireRequests.GetMatchById, "{\"matchId\":" + live.id + "}")))!;
        // After the end the two requests part ways: the statistics still describe the match, with
        // betting off, but the sportsbook's GetMatch answers an empty list.
        Assert.False(ended.Match!.BetAvailable);
        Assert.Empty(WireJson.Deserialize<List<Match>>(await client.EmitRawAsync(WireEvents.GetData, Envelope(WireRequests.GetMatch, "{\"matchId\":" + live.id + "}")))!);
    }

    [Fact]
    public async Task HeadToHeadListsThePastMeetingsNewestFirstWithMatchingFigures()
    {
        await using var client = await SignedInAsync();
        var live = LiveFootball(1, maxElapsed: 200)[0];
        var h2h = WireJson.Deserialize<StatsH2HTemplate>(
            await client.EmitRawAsync(WireEvents.GetStats, Request(WireRequests.GetH2H, "{\"matchId\":" + live.id + "}")))!;
        int homeId = live.matchMembers!.Values.Single(x => x.IsHome).TeamId, awayId = live.matchMembers.Values.Single(x => !x.IsHome).TeamId;
        var meetings = h2h.H2hMatches!.Matches!;
        Assert.NotEmpty(meetings);
        // Both id pairs are sorted before comparing, so a meeting counts whichever of the two
        // teams played at home.
        Assert.All(meetings, x => Assert.Equal(new[] { homeId, awayId }.Order(), new[] { x.HomeTeam![0].id, x.AwayTeam![0].id }.Order()));
        Assert.Equal(meetings.OrderByDescending(x => x.Date).Select(x => x.Id), meetings.Select(x => x.Id));

        var (home, away) = (h2h.EntityHeadToHeadStatistics![0].InfoList!, h2h.EntityHeadToHeadStatistics[1].InfoList!);
        // Both sides must list the same figures in the same order, so that the rows can be shown
        // side by side.
        Assert.Equal(home.Select(x => x.Name), away.Select(x => x.Name));
        // Single throws when a figure is missing or listed twice, so a wrong name cannot pass as
        // 0.
        float Value(List<StatsEntityTemplate> side, string name) => side.Single(x => x.Name == name).Value;
        // Counts wins of the team that is at home today, wherever it played then: a 0-2 in which
        // it was the away side is a win for it.
        int homeWins = meetings.Count(x => x.HomeTeam![0].id == homeId ? x.HomeScore > x.AwayScore : x.AwayScore > x.HomeScore);
        int draws = meetings.Count(x => x.HomeScore == x.AwayScore);
        Assert.Equal(homeWins, Value(home, "Wins"));
        Assert.Equal(draws, Value(home, "Draws"));
        // Each meeting is a win for one side or a draw, so the three counts must add up to the
        // number of meetings.
        Assert.Equal(meetings.Count, Value(home, "Wins") + Value(away, "Wins") + draws);
        // Adds up the away team's goals from whichever side of each meeting it stood on.
        Assert.Equal(meetings.Sum(x => x.HomeTeam![0].id == awayId ? x.HomeScore : x.AwayScore), Value(away, "Goals scored"));

        // A past meeting opens with its score.
        var past = WireJson.Deserialize<StatsMatchByIDCallBackExample>(
            await client.EmitRawAsync(WireEvents.GetStats, Request(WireRequests.GetMatchById, "{\"matchId\":" + meetings[0].Id + "}")))!.Match!;
        Assert.False(past.BetAvailable);
        Assert.Equal(meetings[0].HomeScore.ToString(System.Globalization.CultureInfo.InvariantCulture), past.HomeScore);
        // The events of a past meeting must account for its score: as many home "Goal" events as
        // home goals.
        Assert.Equal(meetings[0].HomeScore, past.MatchEvents!.Count(e => e.TypeName == "Goal" && e.IsHome));
    }

    [Fact]
    public async Task FixturesAreTheTeamsNextMatchesPageByPage()
    {
        await using var client = await SignedInAsync();
        // Any team will do, as the checks compare the answers with the team's id, the catalogue
        // and each other.
        var team = Catalogue.Competitions[0].Teams[0].Id;
        async Task<List<StatsCallBackExample>> Page(int skip, int take) => WireJson.Deserialize<List<StatsCallBackExample>>(
            await client.EmitRawAsync(WireEvents.GetStats, Request(WireRequests.GetFixtures, WireJson.Serialize(new Stats { teamId = team, skip = skip, take = take }))))!;
        var all = await Page(0, 10);
        Assert.NotEmpty(all);
        Assert.All(all, x => Assert.True(x.homeTeam!.id == team || x.awayTeam!.id == team));
        // Fixtures come with the soonest first. The ids are compared with a sorted copy, and as
        // OrderBy is stable, equal dates keep the order they were sent in.
        Assert.Equal(all.OrderBy(x => x.date).Select(x => x.id), all.Select(x => x.id));
        // Offered ones are open in the sportsbook; the rest are planned further ahead.
        lock (Catalogue.Gate) Assert.All(all, x => Assert.True(Catalogue.Find(x.id) is not { IsOpen: false }));
        // A score may appear only when the match is already being played.
        Assert.All(all, x => Assert.True(string.IsNullOrEmpty(x.homeScore) || x.isLive));
        // Skipping one and taking one must give the second entry of the full list, or nothing when
        // the team has a single fixture; this shows that skip counts matches, not pages.
        var second = await Page(1, 1);
        Assert.Equal(all.Count > 1 ? [all[1].id] : Array.Empty<int>(), second.Select(x => x.id));
    }

    /// <summary>
    /// Each row pairs the kind of empty answer expected with a raw envelope. The rows cover null or
    /// absent data, wrong JSON types, impossible dates such as 30 February, the first and last
    /// dates DateTime can hold, odd time zones, negative or huge paging values and unknown
    /// requests. Rows for 2025-3-14 use the day on which the clock starts, so the list has to be
    /// empty because of the odd field and not for lack of matches.
    /// </summary>
    public static TheoryData<string, string> BadInputs => new()
    {
        { "list", Request(WireRequests.ByDateAndSportType, "null") },
        { "list", "{\"request\":\"byDateAndSportType\"}" },
        { "list", Request(WireRequests.ByDateAndSportType, "\"2026-1-5\"") },
        { "list", Request(WireRequests.ByDateAndSportType, "{\"date\":\"yesterday\",\"timeZone\":\"00:00:00\",\"take\":10}") },
        { "list", Request(WireRequests.ByDateAndSportType, "{\"date\":\"2026-2-30\",\"timeZone\":\"00:00:00\",\"take\":10}") },
        { "list", Request(WireRequests.ByDateAndSportType, "{\"date\":\"1-1-1\",\"timeZone\":\"-12:00:00\",\"take\":10}") },
        { "list", Request(WireRequests.ByDateAndSportType, "{\"date\":\"9999-12-31\",\"timeZone\":\"14:00:00\",\"take\":10}") },
        { "list", Request(WireRequests.ByDateAndSportType, "{\"date\":\"2025-3-14\",\"timeZone\":\"-12:30:00\",\"take\":10,\"sportId\":1}") },
        { "list", Request(WireRequests.ByDateAndSportType, "{\"date\":\"2025-3-14\",\"timeZone\":\"14:30:00\",\"take\":10,\"sportId\":1}") },
        { "list", Request(WireRequests.ByDateAndSportType, "{\"date\":\"2025-3-14\",\"timeZone\":\"soon\",\"take\":10,\"sportId\":1}") },
        { "list", Request(WireRequests.ByDateAndSportType, "{\"date\":\"2025-3-14\",\"timeZone\":\"00:00:00\",\"take\":10,\"skip\":-10,\"sportId\":1}") },
        { "list", Request(WireRequests.ByDateAndSportType, "{\"date\":\"2025-3-14\",\"timeZone\":\"00:00:00\",\"take\":-10,\"sportId\":1}") },
        { "list", Request(WireRequests.ByDateAndSportType, "{\"date\":\"2025-3-14\",\"timeZone\":\"00:00:00\",\"take\":101,\"sportId\":1}") },
        { "list", Request(WireRequests.ByDateAndSportType, "{\"date\":\"2025-3-14\",\"timeZone\":\"00:00:00\",\"take\":10,\"skip\":2000000000,\"sportId\":1}") },
        { "list", Request(WireRequests.ByDateAndSportType, "{\"date\":\"2025-3-14\",\"timeZone\":\"00:00:00\",\"take\":99999999999,\"sportId\":1}") },
        { "list", Request("byDateAndSportTypes", "{}") },
        { "list", "{\"request\":null}" },
        { "list", Request(WireRequests.GetFixtures, "{\"teamId\":1001,\"take\":101}") },
        { "list", Request(WireRequests.GetFixtures, "{\"teamId\":1001,\"take\":10,\"skip\":-1}") },
        { "list", Request(WireRequests.GetFixtures, "{\"teamId\":-3,\"take\":10}") },
        { "list", Request(WireRequests.GetFixtures, "null") },
        { "match", Request(WireRequests.GetMatchById, "null") },
        { "match", Request(WireRequests.GetMatchById, "{\"matchId\":-4}") },
        { "match", Request(WireRequests.GetMatchById, "{\"matchId\":2147483647}") },
        { "match", Request(WireRequests.GetMatchById, "{\"matchId\":\"12\"}") },
        { "h2h", Request(WireRequests.GetH2H, "null") },
        { "h2h", Request(WireRequests.GetH2H, "{\"matchId\":0}") },
        { "h2h", Request(WireRequests.GetH2H, "[1,2]") },
    };

    /// <summary>
    /// Bad input must be answered in the shape its request normally has, not with an error or
    /// silence, so a client can still deserialize it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadInputs))]
    public async Task BadInputAnswersTheEmptyRecordOfTheRequest(string kind, string text)
    {
        await using var client = await SignedInAsync();
        string answer = await client.EmitRawAsync(WireEvents.GetStats, text);
        switch (kind)
        {
            case "list":
                Assert.Empty(WireJson.Deserialize<List<StatsCallBackExample>>(answer)!);
                break;
            case "match":
                // The wrapper object is still sent; only the match inside it is null.
                Assert.Null(WireJson.Deserialize<StatsMatchByIDCallBackExample>(answer)!.Match);
                break;
            default:
                var h2h = WireJson.Deserialize<StatsH2HTemplate>(answer)!;
                Assert.Null(h2h.H2hMatches);
                // The two statistics groups, one for each team, are present even without a match,
                // but hold no figures.
                Assert.Equal(2, h2h.EntityHeadToHeadStatistics!.Count);
                Assert.All(h2h.EntityHeadToHeadStatistics, g => Assert.Empty(g.InfoList!));
                break;
        }
        // The connection still works.
        Assert.Null(WireJson.Deserialize<StatsMatchByIDCallBackExample>(
            await client.EmitRawAsync(WireEvents.GetStats, Request(WireRequests.GetMatchById, "{\"matchId\":1}")))!.Match);
    }

    /// <summary>
    /// Minutes past 59 carry over into hours: 67 gives 1 hour and 7 minutes, "01:07:00". The
    /// seconds are 0 in these cases.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(45, "00:45:00")]
    [InlineData(67, "01:07:00")]
    [InlineData(90, "01:30:00")]
    [InlineData(120, "02:00:00")]
    public void EventClockPutsHoursFirstThenMinutes(int minute, string text) => Assert.Equal(text, StatsService.Clock(minute));
}

/// <summary>
/// Compares the separate parts of a match record, which all have to tell the same story: the score,
/// the event list, the table of figures and the results by period.
/// </summary>
public sealed class MatchRecordTests : SportsbookService
{
    private static async Task<StatsMatchCallBackExample> MatchAsync(TestClient client, int id) =>
        WireJson.Deserialize<StatsMatchByIDCallBackExample>(
            await client.EmitRawAsync(WireEvents.GetStats, Envelope(WireRequests.GetMatchById, "{\"matchId\":" + id + "}")))!.Match!;

    /// <summary>
    /// Reads one side of a named row. Single fails the test when the row is missing or there twice,
    /// so each name must match the service's text exactly.
    /// </summary>
    private static int Row(StatsMatchCallBackExample m, string name, bool home)
    {
        var row = m.MatchStats!.Single(r => r.TypeName == name);
        return home ? row.HomeValue : row.AwayValue;
    }

    [Fact]
    public async Task EventsStatisticsAndScoreAgreeInEverySport()
    {
        var (client, _) = await GuestAsync();
        await using var _c = client;
        List<int> ids;
        // Takes at most one live match from each competition, which spreads the check over the
        // sports without following every match.
        lock (Catalogue.Gate)
            ids = Catalogue.Competitions.SelectMany(c => c.Matches.Where(m => m.Phase == MatchPhase.Live).Take(1)).Select(m => m.Id).ToList();
        // Let everything that is live now play to its end, looking at each match as it ends.
        var pending = new HashSet<int>(ids);
        var ended = new List<StatsMatchCallBackExample>();
        // Stops as soon as nothing is pending, and after 400 steps of 5 seconds at the latest.
        for (int step = 0; step < 400 && pending.Count > 0; step++)
        {
            await RunAsync(TimeSpan.FromSeconds(5), 1);
            // Loops over a copy, because ids are removed from the set inside the loop.
            foreach (int id in pending.ToList())
            {
                bool open;
                // Copied into a variable so that the gate is released before the request below is
                // awaited. A match no longer listed counts as closed.
                lock (Catalogue.Gate) open = Catalogue.Find(id) is { IsOpen: true };
                if (open) continue;
                // Asked in the same step in which the match closes, before further ticks can
                // change what is kept of it.
                ended.Add(await MatchAsync(client, id));
                pending.Remove(id);
            }
        }
        // An id left over would mean a match that never ended and was never checked.
        Assert.Empty(pending);
        int football = 0;
        foreach (var m in ended)
        {
            int home = int.Parse(m.HomeScore!, System.Globalization.CultureInfo.InvariantCulture), away = int.Parse(m.AwayScore!, System.Globalization.CultureInfo.InvariantCulture);
            var events = m.MatchEvents!;
            // Sorting the clock texts as plain text gives time order only because hours come first
            // and numbers are padded: "00:45:00" sorts before "01:07:00".
            Assert.Equal(events.Select(e => e.Time).Order(StringComparer.Ordinal), events.Select(e => e.Time));
            // Counts events of one type for one side; true stands for home.
            int Count(string type, bool side) => events.Count(e => e.TypeName == type && e.IsHome == side);
            switch (m.SportId)
            {
                case 1:
                    football++;
                    foreach (bool side in new[] { true, false })
                    {
                        int goals = side ? home : away;
                        Assert.Equal(goals, Count("Goal", side));
                        Assert.Equal(Row(m, "Yellow cards", side), Count("Yellow Card", side));
                        Assert.Equal(Row(m, "Red cards", side), Count("Red card", side));
                        // Figures must nest: goals cannot exceed shots on target, nor those exceed
                        // all shots.
                        Assert.True(Row(m, "Shots on target", side) >= goals);
                        Assert.True(Row(m, "Shots", side) >= Row(m, "Shots on target", side));
                        // A side may make no more than five substitutions.
                        Assert.InRange(Count("Substitution", side), 0, 5);
                    }
                    // Possession is a share in whole percent, so the two sides must add up to
                    // exactly 100 after rounding.
                    Assert.Equal(100, Row(m, "Ball possession", true) + Row(m, "Ball possession", false));
                    Assert.All(events.Where(e => e.TypeName == "Goal"), e => Assert.False(string.IsNullOrEmpty(e.EntityName1)));
                    // A substitution names two different players, while a goal needs only the
                    // first name.
                    Assert.All(events.Where(e => e.TypeName == "Substitution"), e =>
                    {
                        Assert.False(string.IsNullOrEmpty(e.EntityName1));
                        Assert.False(string.IsNullOrEmpty(e.EntityName2));
                        Assert.NotEqual(e.EntityName1, e.EntityName2);
                    });
                    // The home goals of the separate periods must add up to the final score.
                    Assert.Equal(home, m.MatchResults!.Sum(r => r.HomeValue));
                    break;
                case 2:
                case 29:
                    Assert.Equal(home, Count("Goal", true));
                    Assert.Equal(away, Count("Goal", false));
                    break;
                case 3:
                    // Points are rebuilt from the baskets: 30 two-pointers, 8 three-pointers and
                    // 14 free throws make 60 + 24 + 14 = 98.
                    Assert.Equal(home, 2 * Row(m, "2-point field goals", true) + 3 * Row(m, "3-point field goals", true) + Row(m, "Free throws", true));
                    Assert.Equal(away, 2 * Row(m, "2-point field goals", false) + 3 * Row(m, "3-point field goals", false) + Row(m, "Free throws", false));
                    break;
                case 6:
                    // A touchdown counts 7 here, with no separate event for the extra point: three
                    // touchdowns and two field goals make 27. The same sum must come out of the
                    // events and of the table.
                    Assert.Equal(home, 7 * Count("Touchdown", true) + 3 * Count("Field goal", true) + 2 * Count("Safety", true));
                    Assert.Equal(home, 7 * Row(m, "Touchdowns", true) + 3 * Row(m, "Field goals", true) + 2 * Row(m, "Safeties", true));
                    break;
                case 11:
                    Assert.Equal(away, Count("Run", false));
                    // Hits may exceed runs but not fall below them.
                    Assert.True(Row(m, "Hits", false) >= away);
                    break;
                case 4:
                case 5:
                case 41:
                    // In these sports the score is the number of sets won, so the table, the
                    // events and the score must agree.
                    Assert.Equal(home, Row(m, "Sets won", true));
                    Assert.Equal(home, Count("Set won", true));
                    Assert.Equal(away, Count("Set won", false));
                    // One result row for each set played: a 3-1 match has four rows.
                    Assert.Equal(home + away, m.MatchResults!.Count);
                    break;
                case 27:
                    Assert.Equal(home, Count("Hole won", true));
                    break;
            }
        }
        // Makes sure the football branch, which has the most checks, ran at least once.
        Assert.True(football > 0);
    }

    [Fact]
    public async Task StatsPushesAndGetMatchAgreeWithTheStatisticsScore()
    {
        var (client, _) = await GuestAsync();
        await using var _c = client;
        var live = LiveFootball(1)[0];
        // The match is requested before the clock moves; the answer itself is not needed, only
        // that this client has asked for the match before pushes are awaited.
        await client.EmitRawAsync(WireEvents.GetData, Envelope(WireRequests.GetMatch, "{\"matchId\":" + live.id + "}"));
        string? pushed = null;
        for (int i = 0; i < 30 && pushed is null; i++)
        {
            // After each tick the queue is emptied and only the last push kept, because an earlier
            // one could carry a score that has since changed.
            await RunAsync(TimeSpan.FromSeconds(2), 1);
            while (client.HasPush(WireEvents.StatsChanged)) pushed = await client.NextPushAsync(WireEvents.StatsChanged);
        }
        Assert.NotNull(pushed);
        var push = WireJson.Deserialize<StatsUpdateData>(pushed!)!;
        // The clock stands still from here on, so the push, the sportsbook view and the statistics
        // can be compared as one state of the match.
        var view = WireJson.Deserialize<List<Match>>(await client.EmitRawAsync(WireEvents.GetData, Envelope(WireRequests.GetMatch, "{\"matchId\":" + live.id + "}")))![0];
        var stats = await MatchAsync(client, live.id);
        Assert.Equal(view.statistics!.score, push.stats!.score);
        Assert.Equal(view.statistics.score, stats.HomeScore + ":" + stats.AwayScore);
        int goals = stats.MatchEvents!.Count(e => e.TypeName == "Goal");
        // Each goal in the score must have its event while the match is still running, not just
        // after it has ended.
        Assert.Equal(int.Parse(stats.HomeScore!, System.Globalization.CultureInfo.InvariantCulture) + int.Parse(stats.AwayScore!, System.Globalization.CultureInfo.InvariantCulture), goals);
    }
}
