/*
 * Requests logos over HTTP from a running service. The paths are built from the catalogue's own
 * ids, and the answers are checked for PNG content, caching headers and revalidation by ETag.
 * Further tests send unknown, malformed and escaping paths, and expect a 400 or 404 with no image.
 */
using System.Buffers.Binary;
using System.Net;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Sportsbook;

public sealed class LogoTests : IAsyncLifetime
{
    private TestService _service = null!;
    private HttpClient _http = null!;

    public async Task InitializeAsync()
    {
        _service = await TestService.StartAsync();
        // The trailing slash matters: without it, a relative path would replace "images" instead
        // of being added below it.
        _http = new HttpClient { BaseAddress = new Uri(_service.Host.Url + "/images/") };
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _service.DisposeAsync();
    }

    [Fact]
    public async Task EveryTeamCompetitionAndRegionHasAPngLogo()
    {
        var catalogue = _service.Host.Services.GetModule<SportsbookModule>().Catalogue;
        var (teams, competitions, regions) = catalogue.Names();
        // The folder is the id divided by 2000 without remainder, so 1001 lies in folder 0 and
        // 4500 in folder 2. Regions use their own divisor, 20000000.
        var paths = teams.Keys.Select(id => $"e/b/{id / 2000}/{id}.png")
            .Concat(competitions.Keys.Select(id => $"c/b/{id / 2000}/{id}.png"))
            .Concat(regions.Keys.Select(id => $"r/m/{id / 20000000}/{id}.png")).ToList();
        // Holds images as Base64 text, since a set would compare byte arrays by reference. More
        // than nine tenths must differ: 100 paths need at least 91 distinct images.
        var seen = new HashSet<string>();
        foreach (var path in paths)
        {
            using var response = await _http.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("image/png", response.Content.Headers.ContentType!.MediaType);
            Assert.True(response.Headers.CacheControl!.MaxAge > TimeSpan.Zero);
            byte[] png = await response.Content.ReadAsByteArrayAsync();
            // A PNG opens with this 8-byte signature. The name of its first chunk, IHDR, stands at
            // bytes 12 to 15, followed by the width as a big-endian number.
            Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
            Assert.Equal("IHDR"u8.ToArray(), png[12..16]);
            Assert.InRange(BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), 32, 1024);
            seen.Add(Convert.ToBase64String(png));
        }
        // Crests differ by id.
        Assert.True(seen.Count > paths.Count * 9 / 10);
    }

    [Fact]
    public async Task AnUnchangedLogoAnswersNotModified()
    {
        var catalogue = _service.Host.Services.GetModule<SportsbookModule>().Catalogue;
        int id = catalogue.Names().Teams.Keys.First();
        using var first = await _http.GetAsync($"e/b/{id / 2000}/{id}.png");
        var tag = first.Headers.ETag!;
        using var request = new HttpRequestMessage(HttpMethod.Get, $"e/b/{id / 2000}/{id}.png");
        // Sends back the tag from the first answer, so the server can reply 304 without the image.
        request.Headers.IfNoneMatch.Add(tag);
        using var second = await _http.SendAsync(request);
        Assert.Equal(HttpStatusCode.NotModified, second.StatusCode);
    }

    /// <summary>
    /// Rows expecting 404 are readable paths that match no logo: an unknown id, an unknown kind, a
    /// wrong number of segments, or folder 9 for id 1001, which belongs in folder 0. Rows expecting
    /// 400 have a folder or file name that can't be read, such as abc, -5, a .jpg ending or a
    /// number too large for an int.
    /// </summary>
    [Theory]
    [InlineData("e/b/0/999999.png", HttpStatusCode.NotFound)]
    [InlineData("r/m/0/424242.png", HttpStatusCode.NotFound)]
    [InlineData("e/b/9/1001.png", HttpStatusCode.NotFound)]
    [InlineData("x/y/0/1001.png", HttpStatusCode.NotFound)]
    [InlineData("e/m/0/1001.png", HttpStatusCode.NotFound)]
    [InlineData("e/b/0/abc.png", HttpStatusCode.BadRequest)]
    [InlineData("e/b/0/-5.png", HttpStatusCode.BadRequest)]
    [InlineData("e/b/0/1.5.png", HttpStatusCode.BadRequest)]
    [InlineData("e/b/0/1001.jpg", HttpStatusCode.BadRequest)]
    [InlineData("e/b/x/1001.png", HttpStatusCode.BadRequest)]
    [InlineData("e/b/0/99999999999999.png", HttpStatusCode.BadRequest)]
    [InlineData("e/b/0/..%2F..%2Fquorvane.db", HttpStatusCode.BadRequest)]
    [InlineData("e/b/..%2F..%2F/1001.png", HttpStatusCode.BadRequest)]
    [InlineData("e/b/0/1001.png/extra", HttpStatusCode.NotFound)]
    [InlineData("e/b/0", HttpStatusCode.NotFound)]
    [InlineData("", HttpStatusCode.NotFound)]
    public async Task BadLogoPathsAreRefused(string path, HttpStatusCode expected)
    {
        using var response = await _http.GetAsync(path);
        Assert.Equal(expected, response.StatusCode);
        // A refusal may come without a content type; the null that results passes this check.
        Assert.NotEqual("image/png", response.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task PathsLeavingTheFolderNeverReachAFile()
    {
        // Sent raw so the client does not tidy the dots away first.
        using var tcp = new System.Net.Sockets.TcpClient();
        var uri = new Uri(_service.Host.Url);
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var stream = tcp.GetStream();
        // The three parent steps cancel b, e and images, so the path resolves to /quorvane.db. The
        // blank line ends the request.
        await stream.WriteAsync("GET /images/e/b/../../../quorvane.db HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n"u8.ToArray());
        // Only the status line is needed, and either refusal code is accepted.
        var head = new StreamReader(stream).ReadLine();
        Assert.Matches("^HTTP/1.1 (400|404) ", head);
    }
}
