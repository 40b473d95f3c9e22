using StbImageSharp;
using static Quorvane.Desktop.Tests.DesktopProcess;

namespace Quorvane.Desktop.Tests;

/// <summary>
/// Cash-out on the ticket shown after a bet, in the real game with the embedded service (needs a display, e.g. under
/// xvfb-run). The pictures are kept in the temp folder as quorvane-cashout-*.png for a look.
/// </summary>
public class CashOutWindowTests
{
    private static readonly (int, int, int) Accent = (0xFF, 0xE1, 0x07);

    private const string Bet = "btnWelcomeClose,btnDailyClose,miniSport#0,scrollRegions/tournament#0,scrollCompetitions/tournament#0,"
        + "scrollGames/game#0,gameCoefPanel/btnOdd0,btnBetConfirm";

    private static ImageResult Shoot(string name, string presses, int frames)
    {
        SkipWithoutDisplay();
        var png = Path.Combine(Path.GetTempPath(), "quorvane-cashout-" + name + ".png");
        var shot = BettingScreenshot($"--size 540x960 --auto-guest --frames {frames} --press " + presses, keepPng: png);
        Assert.True(shot.ExitCode == 0, shot.Log);
        Assert.DoesNotContain("[error]", shot.Log, StringComparison.Ordinal);
        return shot.Image ?? throw new Xunit.Sdk.XunitException("no screenshot\n" + shot.Log);
    }

    private static int AccentInRows(ImageResult img, double top, double bottom)
    {
        var n = 0;
        for (var y = (int)(top * img.Height); y < (int)(bottom * img.Height); y++)
            for (var x = 0; x < img.Width; x++)
            {
                var p = Pixel(img, x, y);
                if (Math.Abs(p.R - Accent.Item1) <= 30 && Math.Abs(p.G - Accent.Item2) <= 30 && Math.Abs(p.B - Accent.Item3) <= 30) n++;
            }
        return n;
    }

    [SkippableFact]
    public void TheNewTicketShowsItsCashOutButtonAndAPressAsksFirst()
    {
        // The ticket: the accent "Cash out" button between the totals and the close button.
        var ticket = Shoot("button", Bet, 180);
        Assert.True(AccentInRows(ticket, 0.745, 0.795) > 3000, "the cash-out button is missing");

        // Pressed (once its quote is in): the question over a dimmed ticket, its Confirm in accent.
        var confirm = Shoot("confirm", Bet + ",btnCashOut", 40);
        Assert.True(AccentInRows(confirm, 0.53, 0.59) > 3000, "the confirmation is missing");
        Assert.True(AccentInRows(confirm, 0.745, 0.795) < 200, "the ticket is not dimmed under the question");
    }
}
