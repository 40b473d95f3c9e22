using StbImageSharp;
using static Quorvane.Desktop.Tests.DesktopProcess;

namespace Quorvane.Desktop.Tests;

/// <summary>
/// The statistics tab, one match's statistics, events and head-to-head, and an unfolded bet history row in the real
/// game with the embedded service (needs a display, e.g. under xvfb-run). The pictures are kept in the temp folder
/// as quorvane-stats-*.png for a look.
/// </summary>
public class StatisticsWindowTests
{
    private static readonly (int, int, int) Accent = (0xFF, 0xE1, 0x07);
    private static readonly (int, int, int) Home = (0x3D, 0x8B, 0xFF);
    private static readonly (int, int, int) Away = (0xFF, 0x8A, 0x3D);
    private static readonly (int, int, int) Positive = (0x2E, 0xCC, 0x71);

    private const string ToMatch = "statisticsButton,scrollStatsMatches/statMatch#0";

    private static (ImageResult Img, string Log) Shoot(string name, string presses, bool bets = false)
    {
        SkipWithoutDisplay();
        var png = Path.Combine(Path.GetTempPath(), "quorvane-stats-" + name + ".png");
        // A new guest first puts away the welcome gift and the daily prize.
        var args = "--size 720x1280 --auto-guest --frames 40 --press btnWelcomeClose,btnDailyClose," + presses;
        var shot = bets ? BettingScreenshot(args, keepPng: png) : Screenshot(args, keepPng: png);
        Assert.True(shot.ExitCode == 0, shot.Log);
        var img = shot.Image ?? throw new Xunit.Sdk.XunitException("no screenshot\n" + shot.Log);
        var colours = new HashSet<int>();
        for (var i = 0; i < img.Data.Length; i += 3) colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: blank screen?");
        return (img, shot.Log);
    }

    private static int NearInRows(ImageResult img, (int R, int G, int B) c, int tolerance, double top, double bottom)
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

    [SkippableFact]
    public void TheDayListShowsTheStripWithTodayChosenAndTheMatchesOfTheDay()
    {
        var (img, log) = Shoot("daylist", "statisticsButton");
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
        // Today is the accent pill in the middle of the strip, under the sport bar.
        var today = NearInRows(img, Accent, 30, 0.2, 0.28);
        Assert.True(today > 3000, $"today's pill is missing ({today} px)");
        // Scores and kick-off times are accent text in pills down the list.
        var scores = NearInRows(img, Accent, 40, 0.3, 0.85);
        Assert.True(scores > 800, $"no scores in the list ({scores} px)");
    }

    [SkippableTheory]
    [InlineData("statistics", "")]
    [InlineData("headtohead", ",statsCurrentMatch/tab2")]
    public void AMatchShowsItsComparisonBarsInTheHomeAndAwayColours(string name, string tab)
    {
        var (img, log) = Shoot(name, ToMatch + tab);
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
        var home = NearInRows(img, Home, 30, 0.45, 0.9);
        var away = NearInRows(img, Away, 30, 0.45, 0.9);
        Assert.True(home > 1500, $"no home bars ({home} px)");
        Assert.True(away > 1500, $"no away bars ({away} px)");
        // The chosen tab is an accent tile under the header.
        Assert.True(NearInRows(img, Accent, 30, 0.4, 0.47) > 4000, "the chosen tab is missing");
    }

    [SkippableFact]
    public void AMatchShowsItsEventsWithMinutesAndIcons()
    {
        var (img, log) = Shoot("events", ToMatch + ",statsCurrentMatch/tab1");
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
        var minutes = NearInRows(img, Accent, 40, 0.47, 0.9);
        Assert.True(minutes > 600, $"no event minutes ({minutes} px)");
        Assert.True(NearInRows(img, Home, 30, 0.47, 0.9) < 300, "events draw no comparison bars");
    }

    [SkippableFact]
    public void ABetHistoryRowUnfoldsToItsLeg()
    {
        // The history opens from the profile page's entry; without that page there is no way to it.
        Skip.IfNot(Quorvane.Client.Shell.MainScreenFeatures.CreateDefault().Any(f => f.GetType().Name == "ProfileFeature"),
            "the profile page with its bet history entry is not part of this build");
        // A bet from the first match's first open price, then the history from the profile page.
        const string bet = "miniSport#0,scrollRegions/tournament#0,scrollCompetitions/tournament#0,scrollGames/game#0,gameCoefPanel/btnOdd0,btnBetConfirm,btnCloseTicket";
        var (img, log) = Shoot("history", bet + ",profileButton,buttonHistory,scrollHistory/summary#0", bets: true);
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
        // The possible win is green on the row; the leg's pick and price are accent.
        Assert.True(NearInRows(img, Positive, 30, 0.1, 0.5) > 150, "the possible win is missing");
        Assert.True(NearInRows(img, Accent, 30, 0.2, 0.6) > 400, "the unfolded leg is missing");
    }
}
