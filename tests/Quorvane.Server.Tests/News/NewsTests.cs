/*
 * Asks a running service for its news as a logged-in guest and checks the posts against the
 * sportsbook catalogue of the same service, then fetches the banners over HTTP. InitializeAsync
 * sets up service, client and login before each test, and DisposeAsync takes them down in reverse,
 * client before service. NewsAsync is the shared way to the posts.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.News;

public sealed class NewsTests : IAsyncLifetime
{
    /// <summary>
    /// Width divided by height, rounded to two places: 16/9 is 1.78, 4/3 is 1.33 and 2/1 is 2.
    /// </summary>
    private static readonly double[] ShapeRatios = [1.78, 1.33, 2.0];
    private TestService _service = null!;
    private TestClient _client = null!;
    private readonly HttpClient _http = new();

    public async Task InitializeAsync()
    {
        _service = await TestService.StartAsync();
        _client = await _service.ConnectAsync();
        await Logins.GuestAsync(_client);
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _client.DisposeAsync();
        await _service.DisposeAsync();
    }

    /// <summary>
    /// Returns the raw text beside the parsed answer, because a member name such as
    /// wp:featuredmedia can only be checked in the JSON itself.
    /// </summary>
    private async Task<(NewsCallBackData Answer, string Text)> NewsAsync()
    {
        var text = await _client.EmitAsync(WireEvents.Action, new NewsDataScript { request = WireRequests.GetNews });
        return (WireJson.Deserialize<NewsCallBackData>(text)!, text);
    }

    [Fact]
    public async Task TheNewsArePostsInTheWordPressShapeNewestFirstWrittenFromTheWorld()
    {
        var (answer, text) = await NewsAsync();

        Assert.Null(answer.error);
        var posts = answer.news!;
        Assert.InRange(posts.Count, 5, 30);
        var dates = posts.Select(p => DateTime.Parse(p.date_gmt!, CultureInfo.InvariantCulture)).ToList();
        // The sort is stable, so posts with equal dates do not fail the comparison.
        Assert.Equal(dates.OrderByDescending(d => d), dates);
        Assert.Equal(posts.Count, posts.Select(p => p.id).Distinct().Count());
        Assert.All(posts, p =>
        {
            Assert.False(string.IsNullOrWhiteSpace(p.title));
            Assert.DoesNotContain('<', p.content!);
            Assert.DoesNotContain('<', p.title!);
            // Holds for posts without a picture too: an empty media list gives null, which must
            // match a null image.
            Assert.Equal(p.image, p._embedded!.Media!.FirstOrDefault()?.source_url);
        });
        // The embedded block carries the WordPress member name.
        var first = (JsonObject)JsonNode.Parse(text)!["news"]![0]!;
        Assert.NotNull(first["_embedded"]!["wp:featuredmedia"]);

        // Reports name real finished matches with their final score, football with its scorers.
        var catalogue = _service.Host.Services.GetModule<SportsbookModule>().Catalogue;
        var finished = catalogue.Competitions.SelectMany(c => c.Matches).Where(m => m.Phase == MatchPhase.Finished).ToList();
        // A match report has the id match id * 10 + 1, so match 57 would be post 571. Matches
        // without goals are left out because the checks below need scorers.
        var football = finished.Where(m => m.Sport.SportId == 1 && m.HomeScore + m.AwayScore > 0)
            .FirstOrDefault(m => posts.Any(p => p.id == m.Id * 10 + 1));
        Assert.NotNull(football);
        var report = posts.Single(p => p.id == football!.Id * 10 + 1);
        Assert.Contains($"{football!.Home.Name} {football.HomeScore}-{football.AwayScore} {football.Away.Name}", report.content);
        Assert.Contains("Scorers: ", report.content);
        // Each goal is written with one apostrophe, the minute mark, so a 2-1 result needs three
        // of them between "Scorers: " and the end of that line.
        Assert.Equal(football.HomeScore + football.AwayScore, report.content!.Split("Scorers: ")[1].Split('\n')[0].Count(c => c == '\''));
        Assert.Contains(posts, p => p.image == null);
    }

    [Fact]
    public async Task BannersAreServedByTheServiceMostly16To9SomeAt4To3Or2To1()
    {
        var (answer, _) = await NewsAsync();
        var ratios = new List<double>();
        foreach (var post in answer.news!.Where(p => p.image != null))
        {
            Assert.StartsWith(_service.Host.Url + "/news/banners/", post.image);
            using var response = await _http.GetAsync(post.image);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("image/png", response.Content.Headers.ContentType!.MediaType);
            // Decodes the picture, so the ratio comes from real pixels and not from anything the
            // post claims.
            var picture = StbImageSharp.ImageResult.FromMemory(await response.Content.ReadAsByteArrayAsync());
            ratios.Add(Math.Round((double)picture.Width / picture.Height, 2));
        }
        Assert.All(ratios, r => Assert.Contains(r, ShapeRatios));
        // Strictly more than half: with 9 banners, 9 / 2 is 4 and at least 5 must be 16:9. The
        // ratios are printed on failure.
        Assert.True(ratios.Count(r => r == 1.78) > ratios.Count / 2, string.Join(", ", ratios));
        Assert.Contains(ratios, r => r != 1.78);
    }

    [Fact]
    public async Task ABannerThatWasNeverHandedOutAnswers404()
    {
        // The address has the form of a banner address, but no post was given it.
        using var response = await _http.GetAsync(_service.Host.Url + "/news/banners/123.png");
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}
