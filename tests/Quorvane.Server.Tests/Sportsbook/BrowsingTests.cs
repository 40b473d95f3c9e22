/*
 * Drives the catalogue's browsing requests through a connected guest client and checks the JSON
 * that comes back. One test walks from sports to regions, competitions, matches and a single
 * match, feeding the ids of each answer into the next request and comparing each count with what
 * lies beneath it. The other sends missing, unknown or wrongly typed parameters and then uses the
 * same connection again. Both go through GetDataAsync, which hands back raw text so that a caller
 * can parse it or inspect its exact form.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Match = Quorvane.Protocol.Match;
using Quorvane.Protocol;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Sportsbook;

public sealed partial class BrowsingTests : SportsbookService
{
    /// <summary>
    /// Reads the date as it was written in the JSON. Deserializing first would turn it into a
    /// DateTime and hide the format that the walk has to check.
    /// </summary>
    [GeneratedRegex("\"date\":\"(?<d>[^\"]*)\"")]
    private static partial Regex DateMember();

    /// <summary>
    /// Null parameters are sent as a data member holding JSON null, not left out of the envelope.
    /// </summary>
    private static Task<string> GetDataAsync(TestClient client, string request, DataParams? data) =>
        client.EmitRawAsync(WireEvents.GetData, Envelope(request, data is null ? "null" : WireJson.Serialize(data)));

    [Fact]
    public async Task TheClientsWalkFromSportsToOneMatchAgrees()
    {
        var (client, _) = await GuestAsync();
        await using var __ = client;
        var sports = WireJson.Deserialize<List<Sports>>(await GetDataAsync(client, WireRequests.GetSport, null))!;
        Assert.True(sports.Count >= 11);
        // Adds up the matches really listed, for comparison with the totals the sports claimed
        // once the walk is done.
        int matchesSeen = 0;
        foreach (var sport in sports)
        {
            var regions = WireJson.Deserialize<List<Sports>>(await GetDataAsync(client, WireRequests.GetRegion, new DataParams { sportId = sport.id }))!;
            Assert.NotEmpty(regions);
            // The sport's count must equal the sum over its regions: regions of 4 and 6 matches
            // need a sport count of 10. The same rule is repeated one level down.
            Assert.Equal(sport.count, regions.Sum(r => r.count));
            foreach (var region in regions)
            {
                var competitions = WireJson.Deserialize<List<Competitions>>(await GetDataAsync(client, WireRequests.GetCompetition,
                    new DataParams { sportId = sport.id, regionId = region.id }))!;
                Assert.Equal(region.count, competitions.Sum(c => c.count));
                foreach (var competition in competitions)
                {
                    string text = await GetDataAsync(client, WireRequests.GetMatches,
                        new DataParams { sportId = sport.id, regionId = region.id, competitionId = competition.id });
                    var matches = WireJson.Deserialize<List<Match>>(text)!;
                    Assert.Equal(competition.count, matches.Count);
                    Assert.Contains(matches, m => m.isLive);
                    Assert.Contains(matches, m => !m.isLive);
                    // Dates travel as ISO 8601 in UTC.
                    var dates = DateMember().Matches(text).Select(x => x.Groups["d"].Value).ToList();
                    // One date member per match is expected in the raw text, so a match without a
                    // date, or with a null one, makes the two numbers differ.
                    Assert.Equal(matches.Count, dates.Count);
                    Assert.All(dates, d => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d(\.\d+)?Z$", d));
                    Assert.All(matches, m =>
                    {
                        Assert.Single(m.matchMembers!.Values, x => x.IsHome);
                        Assert.Single(m.matchMembers!.Values, x => !x.IsHome);
                    });
                    matchesSeen += matches.Count;

                    // The list can't be empty here, since a live match and one that is not live
                    // were both found in it.
                    var first = matches[0];
                    // A single match also travels as a list, which must hold exactly one entry.
                    var one = Assert.Single(WireJson.Deserialize<List<Match>>(await GetDataAsync(client, WireRequests.GetMatch, new DataParams { matchId = first.id }))!);
                    Assert.Equal(first.id, one.id);
                    Assert.NotEmpty(one.markets!);
                    Assert.All(one.markets!.Values, m => Assert.InRange(m.selections!.Count, 1, 20));
                    // The list and the opened match must name the same room, so a client can rely
                    // on either answer.
                    Assert.Equal(first.room, one.room);
                }
            }
        }
        Assert.Equal(sports.Sum(s => s.count), matchesSeen);
    }

    /// <summary>
    /// A null second argument leaves the data member out, while the text "null" sends it as JSON
    /// null. The other rows cover negative and unknown ids, ids that don't belong together, and
    /// values that can't be read as an int, such as 1.5 or 99999999999999, which is above
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("getSport", null)]
    [InlineData("getRegion", null)]
    [InlineData("getCompetition", null)]
    [InlineData("getMatches", null)]
    [InlineData("getMatch", null)]
    [InlineData("getRegion", "null")]
    [InlineData("getMatches", "null")]
    [InlineData("getMatch", "null")]
    [InlineData("getRegion", """{"sportId":-1}""")]
    [InlineData("getRegion", """{"sportId":999999}""")]
    [InlineData("getCompetition", """{"sportId":1,"regionId":-7}""")]
    [InlineData("getCompetition", """{"sportId":-1,"regionId":1}""")]
    [InlineData("getMatches", """{"sportId":1,"regionId":1,"competitionId":-101}""")]
    [InlineData("getMatches", """{"sportId":3,"regionId":1,"competitionId":101}""")]
    [InlineData("getMatch", """{"matchId":-5}""")]
    [InlineData("getMatch", """{"matchId":2147483647}""")]
    [InlineData("getRegion", """{"sportId":"football"}""")]
    [InlineData("getRegion", """{"sportId":1.5}""")]
    [InlineData("getRegion", """{"sportId":99999999999999}""")]
    [InlineData("getCompetition", """[1,2,3]""")]
    [InlineData("getMatches", "\"text\"")]
    [InlineData("getMatch", """{"matchId":{"id":1}}""")]
    [InlineData("getSport", """{"sportId":[]}""")]
    public async Task BadBrowsingInputAnswersWithoutACrash(string request, string? data)
    {
        var (client, _) = await GuestAsync();
        await using var __ = client;
        string envelope = data is null ? "{\"request\":\"" + request + "\"}" : Envelope(request, data);
        string answer = await client.EmitRawAsync(WireEvents.GetData, envelope);
        using var doc = JsonDocument.Parse(answer);
        // Either form of answer passes, and the rows don't say which one they expect. An array has
        // to be empty unless sports were asked for; anything else must be an object with a
        // description.
        if (doc.RootElement.ValueKind == JsonValueKind.Array)
        {
            // Only the sports list needs no parameters.
            if (request != WireRequests.GetSport) Assert.Equal(0, doc.RootElement.GetArrayLength());
        }
        else
        {
            // A refusal: the client's list parse fails and it keeps what it showed.
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
            // GetProperty throws when the member is absent, so this demands a description as well
            // as some text in it.
            Assert.False(string.IsNullOrEmpty(doc.RootElement.GetProperty("description").GetString()));
        }
        // The connection still answers.
        Assert.NotEmpty(WireJson.Deserialize<List<Sports>>(await GetDataAsync(client, WireRequests.GetSport, null))!);
    }
}
