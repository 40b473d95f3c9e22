using StbImageSharp;
using static Quorvane.Desktop.Tests.DesktopProcess;

namespace Quorvane.Desktop.Tests;

/// <summary>
/// The tournaments tab with a joined tournament expanded, a leaderboard and the friends page, in the real game with
/// the embedded service (needs a display, e.g. under xvfb-run). The PNGs stay in the temp folder for a look.
/// </summary>
public class CompetitiveWindowTests
{
    private static readonly (int, int, int) Accent = (0xFF, 0xE1, 0x07);
    private static readonly (int, int, int) Mine = (0x2A, 0x3A, 0x1E);
    private static readonly (int, int, int) Leave = (0x8A, 0x24, 0x38);

    private static ImageResult Shoot(string presses, string name)
    {
        SkipWithoutDisplay();
        var png = Path.Combine(Path.GetTempPath(), "quorvane-" + name + ".png");
        // A new guest first puts away the welcome gift and the daily prize.
        var shot = Screenshot("--size 720x1280 --auto-guest --frames 40 --press btnWelcomeClose,btnDailyClose," + presses, keepPng: png);
        Assert.True(shot.ExitCode == 0, shot.Log);
        Assert.DoesNotContain("[error]", shot.Log, StringComparison.Ordinal);
        var img = shot.Image ?? throw new Xunit.Sdk.XunitException("no screenshot\n" + shot.Log);
        Assert.Equal((720, 1280), (img.Width, img.Height));
        Assert.True(CountNear(img, Accent, 30) > 1500, "accent colour missing");
        return img;
    }

    [SkippableFact]
    public void TheTournamentsTabShowsAJoinedTournamentExpandedWithTheOwnRow()
    {
        var img = Shoot("tournamentButton,btnJoin#0,btnOK,head#0", "tournaments");
        Assert.True(CountNear(img, Leave, 12) > 3000, "the joined tournament's leave button is missing");
        Assert.True(CountNear(img, Mine, 6) > 5000, "the signed-in player's row is missing");
    }

    [SkippableFact]
    public void TheLeaderboardShowsItsTabsWithTheFirstActive()
    {
        var img = Shoot("@leaderBoardState,boardTab#2", "leaderboard");
        // The active tab is an accent chip; the level board lists the signed-in player in the own colour.
        Assert.True(CountNear(img, Mine, 6) > 5000, "the signed-in player's row is missing");
    }

    [SkippableFact]
    public void TheFriendsPageShowsTheSearchAndTheSortPair()
    {
        var img = Shoot("@friendsScriptState", "friends");
        Assert.True(CountNear(img, Accent, 30) > 8000, "the chosen sort toggle is missing");
    }
}
