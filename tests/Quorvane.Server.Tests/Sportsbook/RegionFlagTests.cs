/*
 * Checks the region flags at two levels: the lookups by name in RegionFlags, and the pixels
 * LogoRenderer draws for a region. The pixel tests read the rendered buffer as four bytes per
 * pixel, with alpha last, and compare single points or count differences. A name without a flag
 * must still give a visible picture.
 */
using Quorvane.Server.Features.Sportsbook;

namespace Quorvane.Server.Tests.Sportsbook;

public sealed class RegionFlagTests
{
    /// <summary>
    /// England has a subdivision code rather than a country code, and World has no code at all, so
    /// callers must be ready for null.
    /// </summary>
    [Theory]
    [InlineData("Denmark", "DK")]
    [InlineData("Serbia", "RS")]
    [InlineData("Sweden", "SE")]
    [InlineData("Germany", "DE")]
    [InlineData("England", "GB-ENG")]
    [InlineData("USA", "US")]
    [InlineData("Türkiye", "TR")]
    [InlineData("Czechia", "CZ")]
    [InlineData("Europe", "EU")]
    [InlineData("World", null)]
    public void RegionsCarryTheirIsoCode(string region, string? code) => Assert.Equal(code, RegionFlags.IsoCode(region));

    [Fact]
    public void EveryRegionOfTheCatalogueIsDrawnAsAFlag()
    {
        // The region name is passed as the assertion message, so a failure tells which flag is
        // missing.
        foreach (var (_, name) in CatalogueNames.Regions) Assert.True(RegionFlags.Has(name), name);
    }

    // Points as fractions of the logo; colours the flag has there.
    [Theory]
    [InlineData("Denmark", 0.15, 0.25, 200, 16, 46)]  // red field, upper left
    [InlineData("Denmark", 0.41, 0.5, 255, 255, 255)] // white cross where the arms meet
    [InlineData("Serbia", 0.5, 0.25, 198, 54, 60)]    // red band on top
    [InlineData("Serbia", 0.5, 0.5, 12, 64, 118)]     // blue in the middle
    [InlineData("Sweden", 0.15, 0.25, 0, 106, 167)]   // blue field
    [InlineData("Sweden", 0.34, 0.5, 254, 204, 0)]    // yellow cross
    [InlineData("Germany", 0.5, 0.25, 20, 20, 20)]
    [InlineData("Germany", 0.5, 0.75, 255, 206, 0)]
    [InlineData("Japan", 0.5, 0.5, 188, 0, 45)]
    [InlineData("Japan", 0.12, 0.25, 255, 255, 255)]
    public void FlagsShowTheirColours(string region, double u, double v, int r, int g, int b)
    {
        var pixels = LogoRenderer.Render(LogoKind.Region, 1, region);
        // Rows follow each other from the top, four bytes per pixel, so the offset is (y * Size +
        // x) * 4. The fractions must stay below 1 or the index leaves the row or the buffer.
        int x = (int)(u * LogoRenderer.Size), y = (int)(v * LogoRenderer.Size), o = (y * LogoRenderer.Size + x) * 4;
        Assert.Equal(255, pixels[o + 3]);
        Assert.Equal((r, g, b), (pixels[o], pixels[o + 1], pixels[o + 2]));
    }

    [Fact]
    public void DenmarkAndGermanyNoLongerLookAlike()
    {
        // Letter badges gave both "DE"; flags differ in nearly every pixel.
        var denmark = LogoRenderer.Render(LogoKind.Region, 5, "Denmark");
        var germany = LogoRenderer.Render(LogoKind.Region, 2, "Germany");
        int differ = 0;
        // Steps one pixel at a time and compares only the first two channels, so a pixel that
        // differs in blue alone is not counted.
        for (int i = 0; i < denmark.Length; i += 4) if (denmark[i] != germany[i] || denmark[i + 1] != germany[i + 1]) differ++;
        // Length / 4 is the number of pixels; more than a third of them must differ.
        Assert.True(differ > denmark.Length / 4 / 3);
    }

    [Fact]
    public void UnknownRegionsKeepALetterBadge()
    {
        Assert.False(RegionFlags.Has("Atlantis"));
        var pixels = LogoRenderer.Render(LogoKind.Region, 77, "Atlantis");
        // Keeps every fourth byte, the alpha channel; one fully opaque pixel is enough to show
        // that something was drawn.
        Assert.Contains(pixels.Where((_, i) => i % 4 == 3), a => a == 255);
    }
}
