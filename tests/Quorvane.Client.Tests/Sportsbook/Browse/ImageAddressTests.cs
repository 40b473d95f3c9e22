/*
 * Checks how picture addresses and local file paths are put together from a kind and an id, and
 * which addresses may be fetched. The address base and data directory are static fields, so the
 * first test sets known values and restores them.
 */
using Quorvane.Client.State;
using Quorvane.Client.Tests.Net;

namespace Quorvane.Client.Tests.Sportsbook.Browse;

public sealed class ImageAddressTests
{
    private readonly ClientSession _session = ClientState.ResetForTests();

    /// <summary>
    /// The number before the file name is the id divided by a folder size, rounded down. Teams and
    /// competitions fit 2000: 4521 gives 2 and 1999 gives 0. Regions only reach folder 1 at
    /// 20,000,000. A sport has no address and yields an empty string.
    /// </summary>
    [Theory]
    [InlineData(InfoType.Team, 4521, "https://img.example/images/e/b/2/4521.png")]
    [InlineData(InfoType.Team, 1999, "https://img.example/images/e/b/0/1999.png")]
    [InlineData(InfoType.Competition, 2000, "https://img.example/images/c/b/1/2000.png")]
    [InlineData(InfoType.Region, 17, "https://img.example/images/r/m/0/17.png")]
    [InlineData(InfoType.Region, 19_999_999, "https://img.example/images/r/m/0/19999999.png")]
    [InlineData(InfoType.Region, 20_000_000, "https://img.example/images/r/m/1/20000000.png")]
    [InlineData(InfoType.Sport, 1, "")]
    public void LogoAddressesFollowTheKindAndTheFolderNumber(InfoType kind, int id, string expected)
    {
        var saved = (BettingManagerScript.sprUrl, BettingManagerScript.baseDirectory);
        try
        {
            BettingManagerScript.sprUrl = "https://img.example/images/";
            BettingManagerScript.baseDirectory = "/data";
            Assert.Equal(expected, BettingManagerScript.GetImageUrl(kind, id));
            // Local paths have no numbered folder, and the directory spelling "Competetion" must
            // match exactly.
            var folder = kind switch { InfoType.Region => "/data/Regions/", InfoType.Competition => "/data/Competetion/", InfoType.Team => "/data/Team/", _ => null };
            Assert.Equal(folder == null ? "" : folder + id + ".png", BettingManagerScript.GetImageLocalUrl(kind, id));
        }
        finally
        {
            (BettingManagerScript.sprUrl, BettingManagerScript.baseDirectory) = saved;
        }
    }

    /// <summary>
    /// Absolute http and https addresses pass; other schemes, a bare path and an empty string are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1/a.png", true)]
    [InlineData("https://cdn.example/a.jpg", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://host/a.png", false)]
    [InlineData("/images/a.png", false)]
    [InlineData("", false)]
    public void OnlyHttpAndHttpsPictureAddressesAreFetched(string url, bool allowed) =>
        Assert.Equal(allowed, ImageHttp.IsAllowed(url, out _));
}
