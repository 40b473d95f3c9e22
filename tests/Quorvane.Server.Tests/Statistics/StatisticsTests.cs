using Quorvane.Protocol;
using Quorvane.Server.Domain.Sportsbook;
using Quorvane.Server.Features.Statistics;
using Quorvane.Server.Tests.Sportsbook;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Statistics;

public sealed class StatisticsTests : SportsbookService
{
    private StatisticsModule Stats => Service.Host.Services.GetModule<StatisticsModule>();

    private static string Request(string request, string dataJson) => Envelope(request, dataJson);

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
        var all = new List<WorldMatch>();
        var from = day.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc) - offset;
        new SportsbookWorld(Catalogue).Between(sportId, DateTime.MinValue, DateTime.MaxValue, all);
        Stats.History!.Between(sportId, DateTime.MinValue, DateTime.MaxValue, all);
        return all.Where(m => m.Kickoff >= from && m.Kickoff < from.AddDays(1))
            .OrderBy(m => m.RegionId).ThenBy(m => m.CompetitionId).ThenBy(m => m.Kickoff).ThenBy(m => m.Id).ToList();
    }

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
        var offset = TimeSpan.FromMinutes(offsetMinutes);
        var localDay = DateOnly.FromDateTime((Start.UtcDateTime + offset).Date).AddDays(dayShift);
        var expected = Expected(1, localDay, offset);
        Assert.NotEmpty(expected);

        var received = new List<StatsCallBackExample>();
        for (int skip = 0; ; skip += 10)
        {
            var page = WireJson.Deserialize<List<StatsCallBackExample>>(
                await client.EmitRawAsync(WireEvents.GetStats, Request(WireRequests.ByDateAndSportType, DayQuery(localDay, zone, skip))))!;
            Assert.True(page.Count <= 10);
            received.AddRange(page);
            if (page.Count < 10) break;
        }

        Assert.Equal(expected.Select(m => m.Id), received.Select(m => m.id));
        foreach (var (item, m) in received.Zip(expected))
        {
            // The list shows the hour and minute as sent: the local kick-off.
            Assert.Equal(m.Kickoff + offset, item.date);
            Assert.Equal(localDay, DateOnly.FromDateTime(item.date));
            Assert.Equal(m.Home.Id, item.homeTeam!.id);
            Assert.Equal(m.Away.Name, item.awayTeam!.name);
            Assert.Equal(m.RegionName, item.regionName);
            Assert.Equal(m.CompetitionName, item.competitionName);
            if (m.State == WorldMatchState.Upcoming) Assert.True(string.IsNullOrEmpty(item.homeScore) && string.IsNullOrEmpty(item.awayScore));
            else Assert.Equal(m.HomeScore.ToString(System.Globalization.CultureInfo.InvariantCulture), item.homeScore);
        }
        // Matches of one region and competition stand together.
        var groups = received.Select(m => (m.regionId, m.competitionId)).ToList();
        for (int i = 2; i < groups.Count; i++)
            if (groups[i] != groups[i - 1]) Assert.DoesNotContain(groups[i], groups.Take(i - 1));
    }

    [Fact]
    public async Task MatchByIdDescribesALiveMatchAndKnowsWhenBettingIsOver()
    {
        await using var client = await SignedInAsync();
        await RunAsync(TimeSpan.FromSeconds(5), 12);
        var live = LiveFootball(1, maxElapsed: 200)[0];
        var answer = WireJson.Deserialize<StatsMatchByIDCallBackExample>(
            await client.EmitRawAsync(WireEvents.GetStats, Request(WireRequests.GetMatchById, "{\"matchId\":" + live.id + "}")))!;
        var m = answer.Match!;
        Assert.Equal(live.id, m.Id);
        Assert.Equal(live.date, m.Date);
        Assert.True(m.BetAvailable);
        Assert.Equal(live.matchMembers!.Values.Single(x => x.IsHome).TeamId, m.HomeTeam![0].id);
        Assert.Equal(live.matchMembers!.Values.Single(x => !x.IsHome).TeamName, m.AwayTeam![0].name);
        lock (Catalogue.Gate)
        {
            var found = Catalogue.Find(live.id)!;
            Assert.Equal(found.Competition.Name, m.competitionName);
            Assert.Equal(found.Competition.Region.Name, m.RegionName);
        }
        Assert.Equal(live.statistics!.score, m.HomeScore + ":" + m.AwayScore);

        await RunUntilEndedAsync(live.id);
        var ended = WireJson.Deserialize<StatsMatchByIDCallBackExample>(
            await client.EmitRawAsync(WireEvents.GetStats, Request(WireRequests.GetMatchById, "{\"matchId\":" + live.id + "}")))!;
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
        Assert.All(meetings, x => Assert.Equal(new[] { homeId, awayId }.Order(), new[] { x.HomeTeam![0].id, x.AwayTeam![0].id }.Order()));
        Assert.Equal(meetings.OrderByDescending(x => x.Date).Select(x => x.Id), meetings.Select(x => x.Id));

        var (home, away) = (h2h.EntityHeadToHeadStatistics![0].InfoList!, h2h.EntityHeadToHeadStatistics[1].InfoList!);
        Assert.Equal(home.Select(x => x.Name), away.Select(x => x.Name));
        float Value(List<StatsEntityTemplate> side, string name) => side.Single(x => x.Name == name).Value;
        int homeWins = meetings.Count(x => x.HomeTeam![0].id == homeId ? x.HomeScore > x.AwayScore : x.AwayScore > x.HomeScore);
        int draws = meetings.Count(x => x.HomeScore == x.AwayScore);
        Assert.Equal(homeWins, Value(home, "Wins"));
        Assert.Equal(draws, Value(home, "Draws"));
        Assert.Equal(meetings.Count, Value(home, "Wins") + Value(away, "Wins") + draws);
        Assert.Equal(meetings.Sum(x => x.HomeTeam![0].id == awayId ? x.HomeScore : x.AwayScore), Value(away, "Goals scored"));

        // A past meeting opens with its score.
        var past = WireJson.Deserialize<StatsMatchByIDCallBackExample>(
            await client.EmitRawAsync(WireEvents.GetStats, Request(WireRequests.GetMatchById, "{\"matchId\":" + meetings[0].Id + "}")))!.Match!;
        Assert.False(past.BetAvailable);
        Assert.Equal(meetings[0].HomeScore.ToString(System.Globalization.CultureInfo.InvariantCulture), past.HomeScore);
        Assert.Equal(meetings[0].HomeScore, past.MatchEvents!.Count(e => e.TypeName == "Goal" && e.IsHome));
    }

    [Fact]
    public async Task FixturesAreTheTeamsNextMatchesPageByPage()
    {
        await using var client = await SignedInAsync();
        var team = Catalogue.Competitions[0].Teams[0].Id;
        async Task<List<StatsCallBackExample>> Page(int skip, int take) => WireJson.Deserialize<List<StatsCallBackExample>>(
            await client.EmitRawAsync(WireEvents.GetStats, Request(WireRequests.GetFixtures, WireJson.Serialize(new Stats { teamId = team, skip = skip, take = take }))))!;
        var all = await Page(0, 10);
        Assert.NotEmpty(all);
        Assert.All(all, x => Assert.True(x.homeTeam!.id == team || x.awayTeam!.id == team));
        Assert.Equal(all.OrderBy(x => x.date).Select(x => x.id), all.Select(x => x.id));
        lock (Catalogue.Gate) Assert.All(all, x => Assert.True(Catalogue.Find(x.id)!.IsOpen));
        var second = await Page(1, 1);
        Assert.Equal(all.Count > 1 ? [all[1].id] : Array.Empty<int>(), second.Select(x => x.id));
    }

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
                Assert.Null(WireJson.Deserialize<StatsMatchByIDCallBackExample>(answer)!.Match);
                break;
            default:
                var h2h = WireJson.Deserialize<StatsH2HTemplate>(answer)!;
                Assert.Null(h2h.H2hMatches);
                Assert.Equal(2, h2h.EntityHeadToHeadStatistics!.Count);
                Assert.All(h2h.EntityHeadToHeadStatistics, g => Assert.Empty(g.InfoList!));
                break;
        }
        // The connection still works.
        Assert.Null(WireJson.Deserialize<StatsMatchByIDCallBackExample>(
            await client.EmitRawAsync(WireEvents.GetStats, Request(WireRequests.GetMatchById, "{\"matchId\":1}")))!.Match);
    }

    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(45, "00:45:00")]
    [InlineData(67, "01:07:00")]
    [InlineData(90, "01:30:00")]
    [InlineData(120, "02:00:00")]
    public void EventClockPutsHoursFirstThenMinutes(int minute, string text) => Assert.Equal(text, StatsService.Clock(minute));
}
