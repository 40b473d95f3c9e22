/*
 * Checks the statistics messages: the exact text of requests, the text forms of dates and time
 * zone offsets, and the reading of day lists, matches and head-to-head figures. Requests are built
 * from Stats, whose FormatDate and FormatTimeZone supply the text values, and their TryParse
 * counterparts must accept that text again. Answers are read with WireJson from literals that mix
 * letter cases and leave members out. The tests share only two constant fragments of expected
 * JSON.
 */
namespace Quorvane.Protocol.Tests;

public class StatisticsRecordTests
{
    /// <summary>
    /// The members written before matchId, all at their defaults. It has to be a constant, because
    /// the attributes below join it into their arguments.
    /// </summary>
    private const string NoQuery =
        "\"allSeason\":0,\"date\":null,\"sportId\":0,\"take\":0,\"liveStatus\":0,\"skip\":0,\"timeZone\":null";
    /// <summary>
    /// The members written between matchId and teamId, which no request here sets.
    /// </summary>
    private const string Unset = "\"seasonTreeId\":0,\"searchString\":null,\"categoryId\":0";

    [Theory]
    [InlineData("getH2H",
        "{\"request\":\"getH2H\",\"data\":{" + NoQuery + ",\"matchId\":812," + Unset + ",\"teamId\":0},\"description\":null}")]
    [InlineData("getMatchById",
        "{\"request\":\"getMatchById\",\"data\":{" + NoQuery + ",\"matchId\":812," + Unset + ",\"teamId\":0},\"description\":null}")]
    [InlineData("getFixtures",
        "{\"request\":\"getFixtures\",\"data\":{\"allSeason\":0,\"date\":null,\"sportId\":0,\"take\":10,\"liveStatus\":0,\"skip\":0,\"timeZone\":null,\"matchId\":0," + Unset + ",\"teamId\":55},\"description\":null}")]
    [InlineData("byDateAndSportType",
        "{\"request\":\"byDateAndSportType\",\"data\":{\"allSeason\":2,\"date\":\"2026-1-5\",\"sportId\":1,\"take\":10,\"liveStatus\":3,\"skip\":0,\"timeZone\":\"03:00:00\",\"matchId\":0," + Unset + ",\"teamId\":0},\"description\":null}")]
    public void RequestsAreWrittenWithEveryMemberInOrder(string request, string expected)
    {
        // Each request fills only the members it needs, and the rest must still be written with
        // their defaults. The last arm serves byDateAndSportType, the one case that uses both
        // formatters.
        var stats = request switch
        {
            WireRequests.GetH2H or WireRequests.GetMatchById => new Stats { matchId = 812 },
            WireRequests.GetFixtures => new Stats { teamId = 55, skip = 0, take = 10 },
            _ => new Stats
            {
                allSeason = 2,
                date = Stats.FormatDate(new DateOnly(2026, 1, 5)),
                sportId = 1,
                take = 10,
                liveStatus = 3,
                skip = 0,
                timeZone = Stats.FormatTimeZone(TimeSpan.FromHours(3)),
            },
        };

        Assert.Equal(expected, WireJson.Serialize(new StatsData { request = request, data = stats }));
    }

    [Theory]
    [InlineData(3, 0, "03:00:00")]
    [InlineData(-5, 0, "-05:00:00")]
    [InlineData(5, 30, "05:30:00")]
    [InlineData(-3, -30, "-03:30:00")]
    [InlineData(0, 0, "00:00:00")]
    [InlineData(14, 0, "14:00:00")]
    public void TimeZoneOffsetsHaveTheWireFormAndReadBack(int hours, int minutes, string expected)
    {
        // For a negative offset both parts must be negative: -3 and -30 make minus three and a
        // half hours, while -3 and 30 would make minus two and a half. The text has a single
        // leading minus, and positive offsets have no plus sign.
        var offset = new TimeSpan(hours, minutes, 0);

        Assert.Equal(expected, Stats.FormatTimeZone(offset));
        Assert.True(Stats.TryParseTimeZone(expected, out var back));
        Assert.Equal(offset, back);
    }

    /// <summary>
    /// Month and day are written without padding, so 5 January is 2026-1-5 and not the ISO form
    /// 2026-01-05. The parser must accept this form too.
    /// </summary>
    [Theory]
    [InlineData(2026, 1, 5, "2026-1-5")]
    [InlineData(2025, 12, 31, "2025-12-31")]
    public void DaysHaveNoLeadingZerosAndReadBack(int year, int month, int day, string expected)
    {
        var date = new DateOnly(year, month, day);

        Assert.Equal(expected, Stats.FormatDate(date));
        Assert.True(Stats.TryParseDate(expected, out var back));
        Assert.Equal(date, back);
    }

    /// <summary>
    /// Covers a day that its month lacks, a thirteenth month, another notation, and empty and null
    /// text. Each must return false and not throw.
    /// </summary>
    [Theory]
    [InlineData("2026-2-30")]
    [InlineData("2026-13-1")]
    [InlineData("5 Jan 2026")]
    [InlineData("")]
    [InlineData(null)]
    public void InvalidDaysAreRefused(string? text) => Assert.False(Stats.TryParseDate(text, out _));

    /// <summary>
    /// Refused are a bare hour, 60 minutes, a doubled sign and null, so the text needs its full
    /// form and minutes in range.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("03:60:00")]
    [InlineData("+-03:00:00")]
    [InlineData(null)]
    public void InvalidTimeZonesAreRefused(string? text) => Assert.False(Stats.TryParseTimeZone(text, out _));

    [Fact]
    public void DayListAnswerIsABareArray()
    {
        const string answer = """
            [{"homeTeam":{"name":"Ajax","id":11},"awayTeam":{"name":"PSV","id":12},"homeScore":"2","awayScore":"1",
              "id":501,"date":"2026-01-05T18:30:00Z","regionId":7,"regionName":"Netherlands","competitionName":"Eredivisie","extra":true},
             {"homeTeam":{"name":"Köln","id":21},"awayTeam":{"name":"Mainz","id":22},"homeScore":null,"id":502,"regionId":7}]
            """;

        // The day list has no envelope, so it is read directly as a list. The second match lacks a
        // date and competition name and must not spoil the first.
        var list = WireJson.Deserialize<List<StatsCallBackExample>>(answer)!;

        Assert.Equal([501, 502], list.Select(m => m.id));
        Assert.Equal("Ajax", list[0].homeTeam!.name);
        Assert.Equal(12, list[0].awayTeam!.id);
        Assert.Equal("Eredivisie", list[0].competitionName);
        Assert.Equal(new DateTime(2026, 1, 5, 18, 30, 0, DateTimeKind.Utc), list[0].date);
        Assert.Equal("Köln", list[1].homeTeam!.name);
        // A null score is kept as null, so it cannot be mistaken for a score of zero.
        Assert.Null(list[1].homeScore);
    }

    [Fact]
    public void MatchAnswerIsReadIgnoringLetterCase()
    {
        // Letter case varies on purpose, from matchstats to COMPETITIONNAME, and each name must
        // still find its member.
        const string answer = """
            {"match":{"matchstats":[{"typename":"Corners","homevalue":5,"awayvalue":3}],
                      "MatchEvents":[{"TypeName":"Goal","Time":"01:07:30","EntityName1":"Jones","IsHome":true}],
                      "hometeam":[{"name":"Ajax","id":11}],"AwayTeam":[{"name":"PSV","id":12}],
                      "betavailable":true,"id":812,"COMPETITIONNAME":"Eredivisie","regionName":"Netherlands",
                      "date":"2026-01-05T18:30:00+02:00"},"showLineup":true}
            """;

        var match = WireJson.Deserialize<StatsMatchByIDCallBackExample>(answer)!.Match!;

        Assert.Equal("Corners", match.MatchStats![0].TypeName);
        Assert.Equal((5, 3), (match.MatchStats[0].HomeValue, match.MatchStats[0].AwayValue));
        Assert.Equal("01:07:30", match.MatchEvents![0].Time);
        Assert.True(match.MatchEvents[0].IsHome);
        // Each side is an array in this answer, whereas the day list sends a single object, hence
        // the index.
        Assert.Equal("Ajax", match.HomeTeam![0].name);
        Assert.True(match.BetAvailable);
        Assert.Equal(812, match.Id);
        Assert.Equal("Eredivisie", match.competitionName);
        Assert.Equal("Netherlands", match.RegionName);
        // The offset is applied on reading: 18:30 at +02:00 is 16:30 UTC.
        Assert.Equal(new DateTime(2026, 1, 5, 16, 30, 0, DateTimeKind.Utc), match.Date);
        // DateTime equality compares ticks and ignores Kind, so the UTC kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, match.Date.Kind);
    }

    [Fact]
    public void MatchAnswerWithoutStatisticsHasANullMatch()
    {
        var answer = WireJson.Deserialize<StatsMatchByIDCallBackExample>("""{"Match":null,"ShowLineup":false}""")!;

        // A match without statistics arrives as an explicit null, so callers must test Match
        // before using it.
        Assert.Null(answer.Match);
    }

    [Fact]
    public void HeadToHeadAnswerCarriesFiguresAndPastMeetings()
    {
        const string answer = """
            {"EntityHeadToHeadStatistics":[{"EntityId":11,"InfoList":[{"Name":"Wins","Value":3.5,"Sort":1}]},
                                           {"EntityId":12,"InfoList":[{"Name":"Wins","Value":2,"Sort":1}]}],
             "H2hMatches":{"SportId":1,"Matches":[{"Id":77,"regionName":"Europe","competitionName":"Cup",
                           "HomeTeam":[{"name":"Ajax","id":11}],"AwayTeam":[{"name":"PSV","id":12}],"HomeScore":2,"AwayScore":0}]}}
            """;

        var h2h = WireJson.Deserialize<StatsH2HTemplate>(answer)!;

        // Figures are floats, as they can be fractional like 3.5; the whole number 2 in the second
        // entry must be read by the same member.
        Assert.Equal(3.5f, h2h.EntityHeadToHeadStatistics![0].InfoList![0].Value);
        Assert.Equal("Wins", h2h.EntityHeadToHeadStatistics[1].InfoList![0].Name);
        var past = Assert.Single(h2h.H2hMatches!.Matches!);
        Assert.Equal((77, 2, 0), (past.Id, past.HomeScore, past.AwayScore));
        Assert.Equal("PSV", past.AwayTeam![0].name);
        // The past meetings may be null as a whole, and the figures may be absent from the same
        // answer, without the reading failing.
        Assert.Null(WireJson.Deserialize<StatsH2HTemplate>("""{"H2hMatches":null}""")!.H2hMatches);
    }
}
