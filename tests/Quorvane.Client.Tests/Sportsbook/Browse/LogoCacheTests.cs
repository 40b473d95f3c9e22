/*
 * Checks how logos are loaded, stored as local files and read back. The tests alternate between
 * two sports because choosing the same one again does not rebuild the region list, so only a
 * detour through the other sport makes the logos load anew. PictureRequests is cleared before the
 * visit that matters, which makes it show whether that visit asked the server.
 */
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Tests.Sportsbook.Browse;

public sealed class LogoCacheTests : ServiceBrowse
{
    private List<Image> RegionLogos() => Book.listTournaments.Select(t => t.imgTournamentLogo).ToList();

    private void VisitRegions(int sport)
    {
        AndWait(WireRequests.GetRegion, () => Book.SportClick(sport));
        // RegionLogos is evaluated after the answer has arrived, so the wait covers the new rows
        // and not those of the previous sport.
        WaitForLogos(RegionLogos());
    }

    private static (int A, int B) TwoSports()
    {
        var sports = BettingManagerScript.sportData.sports!;
        return (sports[0].id, sports[1].id);
    }

    /// <summary>
    /// A missing texture and one without pixels both count as not real.
    /// </summary>
    private static bool IsReal(Image img) => img.Texture is { } t && !t.Pixels.IsEmpty;

    [Fact]
    public void ASecondVisitToARegionListReadsTheStoredLogosWithoutAskingTheServer()
    {
        var (a, b) = TwoSports();
        VisitRegions(a);
        Assert.All(RegionLogos(), img => Assert.True(IsReal(img)));
        var ids = Book.listTournaments.Select(t => t.logoID).ToList();
        // A logo being shown does not prove that its file is written, so the test waits for the
        // files before it leaves the list.
        Until(() => ids.All(id => BettingManagerScript.CheckImageLocalExisting(InfoType.Region, id)), "the stored logos");
        Assert.Contains(PictureRequests, p => p == "/images/r/m/0/" + ids[0] + ".png");
        VisitRegions(b);

        PictureRequests.Clear();
        VisitRegions(a);

        Assert.Equal(ids, Book.listTournaments.Select(t => t.logoID));
        Assert.All(RegionLogos(), img => Assert.True(IsReal(img)));
        Assert.DoesNotContain(PictureRequests, p => p.StartsWith("/images/r/m/", StringComparison.Ordinal));
    }

    [Fact]
    public void FailedDownloadsAreStillCountedSoTheLoaderClosesAndNothingIsStored()
    {
        var (a, _) = TwoSports();
        VisitRegions(a);
        // The address is changed only after the region logos have loaded, so the failures are
        // limited to competition logos.
        BettingManagerScript.sprUrl = ServiceUrl + "/no-such-images/";
        var region = Book.listTournaments[0].logoID;
        // The region visit may already have closed the loader, so only a rise above this count is
        // evidence.
        var closes = Shell.Closes;

        AndWait(WireRequests.GetCompetition, () => Book.CompetitionClick(region, "R"));
        Assert.True(Book.listCompetition.Count > 0);
        WaitForLogos(Book.listCompetition.Select(c => c.imgTournamentLogo));
        Until(() => !Shell.Armed, "the loader to close");

        Assert.True(Shell.Closes > closes);
        // A failed download must lower the count like a finished one; otherwise it would stay
        // above zero and the loader would remain open.
        Assert.Equal(0, BettingManagerScript.SprHaveToDownloadCount);
        Assert.All(Book.listCompetition, c => Assert.False(IsReal(c.imgTournamentLogo)));
        Assert.All(Book.listCompetition, c => Assert.False(BettingManagerScript.CheckImageLocalExisting(InfoType.Competition, c.logoID)));
        Assert.Contains(PictureRequests, p => p.StartsWith("/no-such-images/c/b/", StringComparison.Ordinal));
    }

    [Fact]
    public void AStoredLogoThatIsNotAPictureShowsThePlaceholder()
    {
        var (a, b) = TwoSports();
        VisitRegions(a);
        var ids = Book.listTournaments.Select(t => t.logoID).ToList();
        Until(() => ids.All(id => BettingManagerScript.CheckImageLocalExisting(InfoType.Region, id)), "the stored logos");
        // The files keep their names, so the existence check still passes and the bad content is
        // noticed only when it is read as a picture.
        foreach (var id in ids) File.WriteAllText(BettingManagerScript.GetImageLocalUrl(InfoType.Region, id), "<html>not a picture</html>");
        VisitRegions(b);
        PictureRequests.Clear();

        VisitRegions(a);

        // The placeholder is the final result: a broken file does not lead to a new download.
        Assert.All(RegionLogos(), img => Assert.True(img.Texture is Texture { IsPlaceholder: true }));
        Assert.DoesNotContain(PictureRequests, p => p.StartsWith("/images/r/m/", StringComparison.Ordinal));
    }
}
