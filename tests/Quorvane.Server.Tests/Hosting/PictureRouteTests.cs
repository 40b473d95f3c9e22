/*
 * Starts a real service and checks, over plain HTTP, that its pictures answer as a static file
 * server would. The test first obtains a picture address through UrlOfAsync, which uses the
 * signed-in socket client or the sportsbook catalogue, then fetches the whole picture once. That
 * first answer supplies the bytes, the length and the tag from which the table of conditional and
 * range requests is built. SendAsync then sends each case as GET and again as HEAD, and the two
 * answers are compared with the same expected row. The guest sign-in in InitializeAsync must come
 * first, because the avatar case edits that player's profile.
 */
using System.Net;
using System.Net.Http.Headers;
using Quorvane.Protocol;
using Quorvane.Server.Features.Profile;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Tests.Support;
using StbImageWriteSharp;

namespace Quorvane.Server.Tests.Hosting;

/// <summary>Every picture route answers as a static file server: HEAD, conditional requests, byte ranges, type and nosniff.</summary>
public sealed class PictureRouteTests : IAsyncLifetime
{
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
    /// Gets the address the way a player's client would where it can: the avatar from the answer to
    /// an upload, the shop and banner pictures from the first listed entry that has an image. Only
    /// the default case, used for "logo", builds the path itself.
    /// </summary>
    private async Task<string> UrlOfAsync(string route)
    {
        switch (route)
        {
            case "avatar":
                using (var s = new MemoryStream())
                {
                    var pixels = new byte[32 * 32 * 4];
                    // The cast keeps the low eight bits, so the values wrap: i = 36 gives 252 and
                    // i = 37 gives 259 - 256 = 3. The picture is therefore varied rather than one
                    // flat colour.
                    for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7);
                    new ImageWriter().WritePng(pixels, 32, 32, ColorComponents.RedGreenBlueAlpha, s);
                    var player = await _client.RequestAsync<Player>(WireEvents.Action, WireRequests.EditProfile,
                        new EditAvatar.Data { encodedAvatarData = AvatarCheck.Prefix + Convert.ToBase64String(s.ToArray()), nickName = "Pictured" });
                    return player.picture!;
                }
            case "shop":
                var shop = WireJson.Deserialize<RealShop>(await _client.EmitAsync(WireEvents.Action, new RealShop { request = WireRequests.GetShopProducts }))!;
                return shop.products!.First(p => p.image != null).image!;
            case "banner":
                var news = WireJson.Deserialize<NewsCallBackData>(await _client.EmitAsync(WireEvents.Action, new NewsDataScript { request = WireRequests.GetNews }))!;
                return news.news!.First(p => p.image != null).image!;
            default:
                // The folder is the team id divided by 2000 in whole numbers, so team 4321 would
                // be asked for as 2/4321.png. Any team in the catalogue will do, hence the first
                // key.
                int id = _service.Host.Services.GetModule<SportsbookModule>().Catalogue.Names().Teams.Keys.First();
                return $"{_service.Host.Url}/images/e/b/{id / 2000}/{id}.png";
        }
    }

    /// <summary>
    /// The body is read before returning, but the response is handed over undisposed because the
    /// caller still inspects its headers. The caller must dispose it.
    /// </summary>
    private async Task<(HttpStatusCode Status, byte[] Body, HttpResponseMessage Response)> SendAsync(HttpMethod method, string url, Action<HttpRequestHeaders>? headers = null)
    {
        using var request = new HttpRequestMessage(method, url);
        headers?.Invoke(request.Headers);
        var response = await _http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsByteArrayAsync(), response);
    }

    [Theory]
    [InlineData("avatar")]
    [InlineData("shop")]
    [InlineData("banner")]
    [InlineData("logo")]
    public async Task PicturesAnswerHeadConditionsAndRangesAsAStaticFileServer(string route)
    {
        string url = await UrlOfAsync(route);
        var (status, whole, get) = await SendAsync(HttpMethod.Get, url);
        using var _ = get;
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("image/png", get.Content.Headers.ContentType!.MediaType);
        Assert.Equal("nosniff", Assert.Single(get.Headers.GetValues("X-Content-Type-Options")));
        Assert.Contains("bytes", get.Headers.AcceptRanges);
        var tag = get.Headers.ETag!;
        // If-Range compares tags strongly, so with a weak tag the "If-Range of the current tag"
        // case could not expect a partial answer.
        Assert.False(tag.IsWeak);
        int n = whole.Length;
        // The slices below take up to ten bytes from either end. A body of more than 20 bytes
        // keeps them in bounds and shorter than the whole, so a partial answer can't be mistaken
        // for a full one.
        Assert.True(n > 20);

        // (case, request headers, status, body expected, Content-Range)
        var cases = new (string Case, Action<HttpRequestHeaders> Headers, HttpStatusCode Status, byte[] Body, string? Range)[]
        {
            ("same tag", h => h.IfNoneMatch.Add(tag), HttpStatusCode.NotModified, [], null),
            ("weak form of the tag", h => h.IfNoneMatch.Add(new EntityTagHeaderValue(tag.Tag, isWeak: true)), HttpStatusCode.NotModified, [], null),
            ("any tag", h => h.TryAddWithoutValidation("If-None-Match", "*"), HttpStatusCode.NotModified, [], null),
            ("tag in a list", h => h.TryAddWithoutValidation("If-None-Match", "\"other\", " + tag.Tag), HttpStatusCode.NotModified, [], null),
            ("other tag", h => h.IfNoneMatch.Add(new EntityTagHeaderValue("\"other\"")), HttpStatusCode.OK, whole, null),
            ("first ten bytes", h => h.Range = new RangeHeaderValue(0, 9), HttpStatusCode.PartialContent, whole[..10], $"bytes 0-9/{n}"),
            ("from byte 5", h => h.Range = new RangeHeaderValue(5, null), HttpStatusCode.PartialContent, whole[5..], $"bytes 5-{n - 1}/{n}"),
            ("last 7 bytes", h => h.Range = new RangeHeaderValue(null, 7), HttpStatusCode.PartialContent, whole[^7..], $"bytes {n - 7}-{n - 1}/{n}"),
            ("past the end", h => h.Range = new RangeHeaderValue(n + 10, null), HttpStatusCode.RequestedRangeNotSatisfiable, [], $"bytes */{n}"),
            ("end beyond the length", h => h.Range = new RangeHeaderValue(n - 3, n + 100), HttpStatusCode.PartialContent, whole[^3..], $"bytes {n - 3}-{n - 1}/{n}"),
            ("two ranges", h => h.TryAddWithoutValidation("Range", "bytes=0-1,4-5"), HttpStatusCode.OK, whole, null),
            ("If-Range of the current tag", h => { h.Range = new RangeHeaderValue(0, 3); h.IfRange = new RangeConditionHeaderValue(tag); },
                HttpStatusCode.PartialContent, whole[..4], $"bytes 0-3/{n}"),
            ("If-Range of another tag", h => { h.Range = new RangeHeaderValue(0, 3); h.IfRange = new RangeConditionHeaderValue("\"old\""); },
                HttpStatusCode.OK, whole, null),
            ("malformed range", h => h.TryAddWithoutValidation("Range", "bytes=x-y"), HttpStatusCode.OK, whole, null),
        };
        foreach (var c in cases)
        {
            // The status and body checks carry the route and case in their message, since one test
            // run walks through the whole table.
            var (s, body, response) = await SendAsync(HttpMethod.Get, url, c.Headers);
            using (response)
            {
                Assert.True(c.Status == s, $"{route}, {c.Case}: {s}");
                Assert.True(c.Body.AsSpan().SequenceEqual(body), $"{route}, {c.Case}: {body.Length} bytes");
                // A null Range in the table means the header must be absent, which is how a full
                // answer or a 304 is told from a partial one.
                Assert.Equal(c.Range, response.Content.Headers.ContentRange?.ToString());
                // The tag is expected on the 304 and 416 answers too, not just on those with a
                // body.
                Assert.Equal(tag, response.Headers.ETag);
                Assert.Equal("nosniff", Assert.Single(response.Headers.GetValues("X-Content-Type-Options")));
            }
            // HEAD answers the same, without the body.
            var (hs, headBody, head) = await SendAsync(HttpMethod.Head, url, c.Headers);
            using (head)
            {
                Assert.True(c.Status == hs, $"{route}, HEAD {c.Case}: {hs}");
                Assert.Empty(headBody);
                // The length of a HEAD answer is that of the body GET would send: 10 for "first
                // ten bytes", n for a full answer. The 304 and 416 rows are left out, as their
                // empty expected body says nothing about a length header.
                if (c.Status is HttpStatusCode.OK or HttpStatusCode.PartialContent)
                    Assert.Equal(c.Body.Length, head.Content.Headers.ContentLength);
            }
        }
    }
}
