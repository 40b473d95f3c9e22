using StbImageSharp;
using static Quorvane.Desktop.Tests.DesktopProcess;

namespace Quorvane.Desktop.Tests;

/// <summary>
/// The real game with the embedded service, walked as a guest from the main screen to the bet slip by scripted
/// presses, one window per screen (needs a display, e.g. under xvfb-run).
/// </summary>
public class GameScreensWindowTests
{
    private static readonly (int, int, int) Accent = (0xFF, 0xE1, 0x07);
    private static readonly (int, int, int) Live = (0xFF, 0x3B, 0x5C);

    // A new guest first puts away the welcome gift and the daily prize.
    private const string PastOffers = "btnWelcomeClose,btnDailyClose";
    // The first quick-pick sport, its first region and competition: the match list, live matches first.
    private const string ToMatchList = PastOffers + ",miniSport#0,scrollRegions/tournament#0,scrollCompetitions/tournament#0";
    private const string ToMatch = ToMatchList + ",scrollGames/game#0";
    // The first open odds button adds a selection (the slip opens by itself); closed, the floating button reopens it.
    private const string ToSlip = ToMatch + ",gameCoefPanel/btnOdd0,btnCloseSlip,btnSlip";

    private static ImageResult Shoot(string presses)
    {
        var args = "--size 720x1280 --auto-guest --frames 40" + (presses.Length > 0 ? " --press " + presses : "");
        var shot = Screenshot(args);
        Assert.True(shot.ExitCode == 0, shot.Log);
        Assert.DoesNotContain("[error]", shot.Log, StringComparison.Ordinal);
        var img = shot.Image ?? throw new Xunit.Sdk.XunitException("no screenshot\n" + shot.Log);
        Assert.Equal((720, 1280), (img.Width, img.Height));
        Assert.Equal(9 * img.Height, 16 * img.Width);
        var colours = new HashSet<int>();
        for (var i = 0; i < img.Data.Length; i += 3) colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: blank screen?");
        Assert.True(CountNear(img, Accent, 30) > 1500, "accent colour missing");
        return img;
    }

    /// <summary>Pixels near <paramref name="c"/> in the rows from <paramref name="top"/> to <paramref name="bottom"/> (fractions of the height).</summary>
    private static int CountNearInRows(ImageResult img, (int R, int G, int B) c, int tolerance, double top, double bottom)
    {
        var n = 0;
        for (var y = (int)(top * img.Height); y < (int)(bottom * img.Height); y++)
            for (var x = 0; x < img.Width; x++)
            {
                var p = Pixel(img, x, y);
                if (Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance) n++;
            }
        return n;
    }

    private static int Rows(ImageResult img, double top, double bottom) => ((int)(bottom * img.Height) - (int)(top * img.Height)) * img.Width;

    [SkippableFact]
    public void TheMainScreenShowsTheWheelWithTheChosenSportInAccent()
    {
        var img = Shoot(PastOffers);

        // The chosen sport is the wide accent pill at the middle of the wheel.
        var middle = CountNearInRows(img, Accent, 30, 0.44, 0.54);
        Assert.True(middle > Rows(img, 0.44, 0.54) / 6, $"no accent pill at the wheel's middle ({middle} px)");
        // Below the top bar (whose achievement badge is red while a goal waits to be claimed).
        Assert.True(CountNearInRows(img, Live, 30, 0.15, 1) < 200, "the main screen should show no match list");
    }

    [SkippableFact]
    public void TheMatchListShowsLiveMatchesFirst()
    {
        var img = Shoot(ToMatchList);

        // Live cards carry a red edge and "LIVE" pill; the first card sits right under the tabs.
        var live = CountNearInRows(img, Live, 30, 0.3, 0.47);
        Assert.True(live > 400, $"the first match card is not a live one ({live} px)");
        // The chosen "All" tab is an accent tile.
        var tab = CountNearInRows(img, Accent, 30, 0.25, 0.31);
        Assert.True(tab > 8000, $"the selected tab is missing ({tab} px)");
    }

    [SkippableFact]
    public void TheMatchViewShowsALiveMatchWithItsOdds()
    {
        var img = Shoot(ToMatch);

        var live = CountNearInRows(img, Live, 40, 0.15, 0.25);
        Assert.True(live > 50, $"the live pill of the header is missing ({live} px)");
        // Open prices are accent numbers on the odds buttons below the header.
        var prices = CountNearInRows(img, Accent, 30, 0.36, 0.9);
        Assert.True(prices > 400, $"no odds prices ({prices} px)");
        Assert.True(CountNearInRows(img, Accent, 30, 0.44, 0.54) < Rows(img, 0.44, 0.54) / 6, "no wheel pill should show any more");
    }

    [SkippableFact]
    public void TheBetSlipShowsTheSelectionAndAWidePlaceBetButton()
    {
        var img = Shoot(ToSlip);

        // "Place bet" spans the sheet's width at the bottom.
        var bottom = CountNearInRows(img, Accent, 30, 0.92, 0.97);
        Assert.True(bottom > Rows(img, 0.92, 0.97) * 7 / 10, $"the Place bet button is missing ({bottom} px)");
        // Behind the sheet the match view is dimmed: no bright accent up there.
        Assert.True(CountNearInRows(img, Accent, 30, 0.1, 0.3) < 200, "the page behind the slip is not dimmed");
    }

    /// <summary>Pixels in a box of fractions of the width and height that <paramref name="test"/> accepts.</summary>
    private static int CountIn(ImageResult img, double left, double right, double top, double bottom, Func<(int R, int G, int B), bool> test)
    {
        var n = 0;
        for (var y = (int)(top * img.Height); y < (int)(bottom * img.Height); y++)
            for (var x = (int)(left * img.Width); x < (int)(right * img.Width); x++)
                if (test(Pixel(img, x, y))) n++;
        return n;
    }

    [SkippableFact]
    public void APrematchMatchHeaderShowsItsKickOffAndNoLivePill()
    {
        var img = Shoot(ToMatchList + ",btnPreMatches,scrollGames/game#0");

        var live = CountNearInRows(img, Live, 40, 0.12, 0.35);
        Assert.True(live < 20, $"a prematch header shows a live pill ({live} px)");
        // The kick-off line under "VS": light text across the middle of the header.
        var text = CountIn(img, 0.28, 0.72, 0.275, 0.305, p => p.R > 110 && p.G > 110 && p.B > 110);
        Assert.True(text > 400, $"no kick-off time under the score ({text} px)");
    }

    [SkippableFact]
    public void TheRegionListShowsDrawnFlags()
    {
        var img = Shoot(PastOffers + ",miniSport#0");

        // The logo column of the region cards: flag reds and whites, not letter badges.
        var red = CountIn(img, 0.05, 0.14, 0.27, 0.88, p => p.R > 170 && p.G < 90 && p.B < 100);
        var white = CountIn(img, 0.05, 0.14, 0.27, 0.88, p => p.R > 220 && p.G > 220 && p.B > 220);
        Assert.True(red > 600, $"no flag red in the region logos ({red} px)");
        Assert.True(white > 600, $"no flag white in the region logos ({white} px)");
    }
}
