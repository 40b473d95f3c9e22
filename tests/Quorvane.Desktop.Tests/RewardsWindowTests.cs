/*
 * Launches the game as a new guest once per test, takes one screenshot and judges the reward
 * screens by how much of a region has an expected colour. Shoot starts the game, fails on a bad
 * exit, a logged error or a missing picture, and returns the image. Near then counts matching
 * pixels in a rectangle given as fractions of the picture, and Area gives that rectangle's size,
 * so most limits are shares of it. The regions follow the 720x1280 layout, so moving a control on
 * a screen means moving its fractions here.
 */
using StbImageSharp;
using static Quorvane.Desktop.Tests.DesktopProcess;

namespace Quorvane.Desktop.Tests;

/// <summary>The reward screens of the real game with the embedded service, as a new guest sees them (needs a display).</summary>
public class RewardsWindowTests
{
    private static readonly (int, int, int) Accent = (0xFF, 0xE1, 0x07);
    private static readonly (int, int, int) Positive = (0x2E, 0xCC, 0x71);
    private const string PastOffers = "btnWelcomeClose,btnDailyClose";

    private static ImageResult Shoot(string name, string args)
    {
        // When this variable names a folder the picture is kept there; unset or empty, null is
        // passed and no path is given.
        var keep = Environment.GetEnvironmentVariable("QUORVANE_KEEP_SHOTS");
        var shot = Screenshot("--size 720x1280 --auto-guest " + args, keepPng: keep is { Length: > 0 } ? Path.Combine(keep, "rewards-" + name + ".png") : null);
        Assert.True(shot.ExitCode == 0, shot.Log);
        Assert.DoesNotContain("[error]", shot.Log, StringComparison.Ordinal);
        var img = shot.Image ?? throw new Xunit.Sdk.XunitException("no screenshot\n" + shot.Log);
        // The limits written as plain pixel counts, such as 400 and 150, hold only at this size.
        Assert.Equal((720, 1280), (img.Width, img.Height));
        return img;
    }

    private static int Near(ImageResult img, (int R, int G, int B) c, double top, double bottom, double left = 0, double right = 1)
    {
        var n = 0;
        // Both bounds are truncated and the end is exclusive, so a bottom or right of 1 stops at
        // the last row or column.
        for (var y = (int)(top * img.Height); y < (int)(bottom * img.Height); y++)
            for (var x = (int)(left * img.Width); x < (int)(right * img.Width); x++)
            {
                var p = Pixel(img, x, y);
                if (Math.Abs(p.R - c.R) <= 30 && Math.Abs(p.G - c.G) <= 30 && Math.Abs(p.B - c.B) <= 30) n++;
            }
        return n;
    }

    /// <summary>
    /// Truncates after subtracting, while Near truncates each bound, so the two can differ by a
    /// row: 0.68 to 0.74 is 76 rows here but 77 there. The limits are loose enough to absorb that.
    /// </summary>
    private static int Area(ImageResult img, double top, double bottom, double left = 0, double right = 1) =>
        (int)((bottom - top) * img.Height) * (int)((right - left) * img.Width);

    [SkippableFact]
    public void TheWelcomePanelGreetsANewGuestWithItsGiftAndALetsPlayButton()
    {
        var img = Shoot("welcome", "--frames 90");

        // "Let's Play" is a wide accent button low on the card, the ribbon an accent bar at its top.
        Assert.True(Near(img, Accent, 0.68, 0.74, 0.25, 0.75) > Area(img, 0.68, 0.74, 0.25, 0.75) * 6 / 10, "no Let's Play button");
        Assert.True(Near(img, Accent, 0.2, 0.24, 0.3, 0.7) > Area(img, 0.2, 0.24, 0.3, 0.7) / 2, "no ribbon");
        // The bottom bar behind the panel is dimmed.
        Assert.True(Near(img, Accent, 0.9, 1, 0, 0.25) < 400, "the screen behind is not dimmed");
    }

    [SkippableFact]
    public void TheDailyPanelShowsTheStreakAndAClaimButton()
    {
        // The daily panel is left open here, so PastOffers, which closes it, must not be used.
        var img = Shoot("daily", "--frames 150 --press btnWelcomeClaim");

        Assert.True(Near(img, Accent, 0.69, 0.75, 0.25, 0.75) > Area(img, 0.69, 0.75, 0.25, 0.75) * 6 / 10, "no Claim button");
        // Day 1 of the streak is lit, the six after it are not.
        Assert.True(Near(img, Accent, 0.57, 0.62, 0.1, 0.2) > Area(img, 0.57, 0.62, 0.1, 0.2) / 3, "the first day is not lit");
        // Samples one spot in the middle of the row: 64 by 72 pixels, 4608 in all, of which fewer
        // than 460 may be accent.
        Assert.True(Near(img, Accent, 0.57, 0.62, 0.45, 0.55) < Area(img, 0.57, 0.62, 0.45, 0.55) / 10, "a later day is lit");
    }

    [SkippableFact]
    public void TheAchievementsPageListsProgressWithAClaimableGoalFirst()
    {
        var img = Shoot("achievements", "--frames 60 --press " + PastOffers + ",btnAchievments");

        // The "Achievements" half of the switch is selected; the first item's Claim button is bright.
        Assert.True(Near(img, Accent, 0.265, 0.29, 0.55, 0.9) > Area(img, 0.265, 0.29, 0.55, 0.9) * 6 / 10, "the tab is not selected");
        Assert.True(Near(img, Accent, 0.37, 0.41, 0.75, 0.93) > Area(img, 0.37, 0.41, 0.75, 0.93) / 2, "no claimable first item");
    }

    [SkippableFact]
    public void TheQuizzesPageShowsTheCheckInCardDoneAndClaimable()
    {
        var img = Shoot("quizzes", "--frames 60 --press " + PastOffers + ",btnAchievments,btnTabQuizzes");

        Assert.True(Near(img, Accent, 0.265, 0.29, 0.1, 0.45) > Area(img, 0.265, 0.29, 0.1, 0.45) * 6 / 10, "the tab is not selected");
        // The mark covers little of its region, so a small fixed count is used instead of a share.
        Assert.True(Near(img, Positive, 0.39, 0.44, 0.85, 0.95) > 150, "the check-in line has no done mark");
        Assert.True(Near(img, Accent, 0.51, 0.56, 0.65, 0.93) > Area(img, 0.51, 0.56, 0.65, 0.93) / 2, "no claimable card first");
    }
}
