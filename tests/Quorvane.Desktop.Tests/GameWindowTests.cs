/*
 * Runs the desktop program as a separate process and judges it from outside: by exit code, log
 * text, files in a temporary home and screenshot pixels. Most tests call Screenshot with
 * command-line arguments, check the exit code first so that a failure shows the log, then count
 * pixels near known colours or probe single points. The last test starts the client itself, waits
 * for a log line and ends it with Terminate.
 */
using static Quorvane.Desktop.Tests.DesktopProcess;

namespace Quorvane.Desktop.Tests;

/// <summary>The real game in a window with the embedded service (needs a display, e.g. under xvfb-run).</summary>
public class GameWindowTests
{
    /// <summary>
    /// Colours are red, green, blue. The tests compare them with a tolerance: 30 for the accent, 12
    /// for the blue and 6 for the background.
    /// </summary>
    private static readonly (int, int, int) Accent = (0xFF, 0xE1, 0x07);
    private static readonly (int, int, int) Background = (0x0E, 0x14, 0x24);
    private static readonly (int, int, int) FacebookBlue = (0x18, 0x77, 0xF2);

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLoginFormShowsWithTheEmbeddedServiceAlsoOverARandomSettingsFile(bool randomSettings)
    {
        // Comes before the temporary folder is made, so a skipped test leaves nothing behind.
        SkipWithoutDisplay();
        var home = Directory.CreateTempSubdirectory("qv-home").FullName;
        try
        {
            var settings = Path.Combine(home, "config", "settings.json");
            if (randomSettings)
            {
                // The program has not run yet in this home, so its config folder does not exist.
                Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
                var bytes = new byte[3000];
                // The fixed seed writes the same 3000 bytes each time, so a failure can be
                // repeated.
                new Random(5).NextBytes(bytes);
                File.WriteAllBytes(settings, bytes);
            }

            var shot = Screenshot("--frames 10", home);

            Assert.True(shot.ExitCode == 0, shot.Log);
            var img = shot.Image ?? throw new Xunit.Sdk.XunitException("no screenshot\n" + shot.Log);
            Assert.True(CountNear(img, FacebookBlue, 12) > 3000, "the Facebook button of the form is missing\n" + shot.Log);
            Assert.True(CountNear(img, Accent, 30) > 3000, "the accent login button is missing");
            Assert.True(CountNear(img, Background, 6) > img.Width * img.Height / 10, "background colour missing");
            Assert.Matches(@"game service at http://127\.0\.0\.1:\d+", shot.Log);
            Assert.Contains("game service stopped", shot.Log);
            Assert.True(File.Exists(Path.Combine(home, "data", "service", "quorvane.db")), "the service's data belongs in the home");
            // An unreadable settings file must be kept under an added ".corrupt" name; the plain
            // run has nothing to keep, so the file's presence must equal the parameter.
            Assert.Equal(randomSettings, File.Exists(settings + ".corrupt"));
        }
        finally { Directory.Delete(home, true); }
    }

    [SkippableFact]
    public void AGuestLoginOpensTheMainScreenAndIsRemembered()
    {
        SkipWithoutDisplay();
        var home = Directory.CreateTempSubdirectory("qv-home").FullName;
        try
        {
            var shot = Screenshot("--auto-guest --frames 40", home);

            Assert.True(shot.ExitCode == 0, shot.Log);
            var img = shot.Image ?? throw new Xunit.Sdk.XunitException("no screenshot\n" + shot.Log);
            // A small allowance instead of zero, as other parts of the screen may hold a few
            // similar blue pixels.
            Assert.True(CountNear(img, FacebookBlue, 12) < 200, "the login form is still there");
            Assert.True(CountNear(img, Accent, 30) > 1000, "accent colour missing");
            var settings = File.ReadAllText(Path.Combine(home, "config", "settings.json"));
            Assert.Contains("\"Provider\":4", settings, StringComparison.Ordinal);
            // The settings may record which provider was used, but the token must not appear there
            // even by its key.
            Assert.DoesNotContain("GuestToken", settings, StringComparison.Ordinal);
        }
        finally { Directory.Delete(home, true); }
    }

    [SkippableTheory]
    [InlineData("_guestLoginButton", 270, 567, 0xFF, 0xE1, 0x07)] // no terms: the popup's OK button
    [InlineData("toggleTermsOfService,_facebookLoginButton", 270, 597, 0x18, 0x77, 0xF2)] // the Facebook step's Continue
    public void ThePopupsOfTheFormShowOnTheWindow(string presses, int x, int y, int r, int g, int b)
    {
        var shot = Screenshot("--frames 60 --press " + presses);

        Assert.True(shot.ExitCode == 0, shot.Log);
        var img = shot.Image ?? throw new Xunit.Sdk.XunitException("no screenshot\n" + shot.Log);
        var pixel = Pixel(img, x, y);
        // The probed point lies inside the popup's button, and each channel may differ by up to 23
        // from the expected colour.
        Assert.True(Math.Abs(pixel.R - r) < 24 && Math.Abs(pixel.G - g) < 24 && Math.Abs(pixel.B - b) < 24, $"pixel {pixel} at ({x}, {y})");
        // The form's Facebook button lies outside the popup, under its dimmed background.
        var underDim = Pixel(img, 378, 739);
        // The undimmed button has a blue value of 0xF2, which is 242, so anything below 110 means
        // that more than half of it is gone.
        Assert.True(underDim.B < 110, $"the form should be dimmed, found {underDim}");
    }

    [SkippableFact]
    public void AnUnreachableServerShowsTheWaitingOverlay()
    {
        var shot = Screenshot("--server http://127.0.0.1:9 --frames 5");

        Assert.True(shot.ExitCode == 0, shot.Log);
        var img = shot.Image ?? throw new Xunit.Sdk.XunitException("no screenshot\n" + shot.Log);
        Assert.True(CountNear(img, FacebookBlue, 12) < 200, "the overlay should still cover the form");
        Assert.True(CountNear(img, Accent, 30) > 1000, "the overlay's logo and progress are missing");
        // With --server given, no embedded service may start, so its start line must be absent.
        Assert.DoesNotContain("game service at", shot.Log, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("--server http://127.0.0.1:9")]
    [InlineData("")]
    public void TheWindowClosesNormallyWithAnUnreachableServerOrTheEmbeddedOne(string args)
    {
        // Removing empty entries turns "" into no arguments at all, where a plain split would pass
        // one empty argument.
        using var client = Start(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // This line marks the start of the login scene; terminating earlier would test startup
        // instead of closing a running window.
        Assert.True(client.WaitForLog("keep-awake requested"), "the login scene did not start\n" + client.Log);
        Thread.Sleep(2000);

        client.Terminate();

        Assert.Equal(0, client.WaitForExit());
        Assert.Contains("window closed", client.Log, StringComparison.Ordinal);
        // Only the run without --server has an embedded service to stop, so the line must appear
        // there and be absent in the other.
        Assert.Equal(args.Length == 0, client.Log.Contains("game service stopped", StringComparison.Ordinal));
    }
}
