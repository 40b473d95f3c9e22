/*
 * Runs the desktop client through DesktopProcess.Screenshot and judges it by its exit code, its
 * log and the pixels of the picture it leaves. The tests go through RunClient, or call Screenshot
 * directly when the PNG must be kept, and check the exit code before the image, so that a failed
 * run reports its log. Pixel positions and thresholds are tied to the demo page's layout and
 * colours, so a change there can move them. Tests that need files of their own make a temporary
 * directory and delete it in a finally block.
 */
using StbImageSharp;

namespace Quorvane.Desktop.Tests;

/// <summary>The window itself, on the demo page: size, letterbox, fonts (needs a display, e.g. under xvfb-run).</summary>
public class WindowTests
{
    private sealed record RunResult(int ExitCode, string Log, ImageResult? Image);

    private static RunResult RunClient(string extraArgs, Dictionary<string, string>? env = null)
    {
        var shot = DesktopProcess.Screenshot(extraArgs, env: env);
        return new RunResult(shot.ExitCode, shot.Log, shot.Image);
    }

    private static (int R, int G, int B) Pixel(ImageResult img, int x, int y) => DesktopProcess.Pixel(img, x, y);

    private static int CountNear(ImageResult img, (int R, int G, int B) c, int tolerance) => DesktopProcess.CountNear(img, c, tolerance);

    [SkippableFact]
    public void DemoScreenshotIsPortraitNotBlankAndShowsAccent()
    {
        var r = RunClient("--demo --frames 20");
        Assert.True(r.ExitCode == 0, r.Log);
        // Image is nullable, so a run that exits with 0 but writes no picture fails here with its
        // log instead of a bare null reference.
        var img = r.Image ?? throw new Xunit.Sdk.XunitException("no screenshot written\n" + r.Log);
        Assert.Equal(540, img.Width);
        Assert.Equal(960, img.Height);
        // Checks the 9:16 shape in whole numbers, which avoids rounding: 9 * 960 and 16 * 540 are
        // both 8640.
        Assert.Equal(9 * img.Height, 16 * img.Width);

        var colours = new HashSet<int>();
        // The step of 3 relies on three bytes per pixel. Each pixel is packed into one int, so
        // that FF, E1, 07 becomes 0xFFE107 and the set counts distinct colours.
        for (var i = 0; i < img.Data.Length; i += 3) colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(colours.Count > 50, $"only {colours.Count} colours: blank screen?");
        Assert.True(CountNear(img, (0xFF, 0xE1, 0x07), 30) > 200, "accent colour missing");
        // At 540x960 the limit is 518400 / 20 = 25920 pixels, so the background must cover more
        // than a twentieth of the picture.
        Assert.True(CountNear(img, (0x0E, 0x14, 0x24), 6) > img.Width * img.Height / 20, "background colour missing");
    }

    [SkippableFact]
    public void LandscapeWindowLetterboxesTheCanvas()
    {
        var r = RunClient("--demo --size 960x540 --frames 5");
        Assert.True(r.ExitCode == 0, r.Log);
        var img = r.Image!;
        Assert.Equal((960, 540), (img.Width, img.Height));
        var bar = Pixel(img, 5, 270);
        // The limits lie below the canvas background (14, 20, 36) in each channel, so this fails
        // if the canvas reaches into the bar.
        Assert.True(bar.R < 12 && bar.G < 12 && bar.B < 22, $"bar pixel {bar}");
        // The canvas is 540 * 9 / 16 = 304 px wide, centred.
        Assert.True(CountNear(img, (0x0E, 0x14, 0x24), 6) > 5000, "canvas background missing");
        // The left bar ends near (960 - 304) / 2 = 328, so columns 0 to 319 stop just short of the
        // canvas edge. They must match the sampled bar pixel exactly, without tolerance.
        for (var x = 0; x < 320; x++) Assert.Equal(bar, Pixel(img, x, 5));
    }

    [SkippableFact]
    public void CorruptAndMissingFontsFallBackWithoutCrash()
    {
        var dir = Directory.CreateTempSubdirectory("qv-assets").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "fonts"));
            // The only font in this directory is too short to be a usable one, so a single run
            // meets both a corrupt font and absent ones.
            File.WriteAllBytes(Path.Combine(dir, "fonts", "Inter-SemiBold.otf"), new byte[] { 0, 1, 0, 0, 0, 9, 1, 2, 3 });
            var r = RunClient("--demo --frames 5", new() { ["QUORVANE_ASSETS"] = dir });
            Assert.True(r.ExitCode == 0, r.Log);
            Assert.NotNull(r.Image);
            // Surviving is not enough: the log must name the bad file and contain an error entry.
            Assert.Contains("Inter-SemiBold.otf", r.Log);
            Assert.Contains("[error]", r.Log);
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void PartialRedrawsGiveTheSamePictureAsFullOnes()
    {
        var partial = RunClient("--demo --frames 150");
        // Both runs take the same number of frames, as the final pictures are comparable only at
        // the same point of the animation.
        var full = RunClient("--demo --frames 150", new() { [GameWindow.FullRedrawVariable] = "1" });
        Assert.True(partial.ExitCode == 0 && full.ExitCode == 0, partial.Log + full.Log);
        // The skip comes after the exit code check, so a crash still fails the test on a machine
        // that cannot redraw in part.
        Skip.IfNot(partial.Log.Contains("frames redraw only what changed", StringComparison.Ordinal), "GPU driver: frames always redraw in full");
        // More than 50 partial frames are required; otherwise equal pictures would say nothing
        // about partial redrawing.
        var parts = System.Text.RegularExpressions.Regex.Match(partial.Log, @"(\d+) of them in part");
        Assert.True(parts.Success && int.Parse(parts.Groups[1].Value) > 50, partial.Log);
        Assert.Contains("0 of them in part", full.Log);
        // The demo animates (live markers, timer ring, a turning ball): both ways must end on the same pixels.
        Assert.Equal(full.Image!.Data, partial.Image!.Data);
    }

    [SkippableFact]
    public void JapaneseAndEmojiNicknameDrawWithSystemFontsOrAReplacementGlyph()
    {
        var system = new Quorvane.Desktop.Rendering.SystemFonts(read: SystemFontTests.QuietRead, log: _ => { });
        // One Japanese and one emoji code point must both resolve to a font, or the run with
        // system fonts could not differ as expected.
        Skip.If(system.Find(0x3055) == null || system.Find(0x1F338) == null, "no system fonts for Japanese and emoji (fonts-droid-fallback or fonts-noto-cjk, fonts-symbola)");
        var dir = Directory.CreateTempSubdirectory("qv-nofonts").FullName;
        try
        {
            var conf = Path.Combine(dir, "fonts.conf");
            // This configuration names no font directories. Passed as FONTCONFIG_FILE, it leaves
            // the second run without system fonts, whatever the machine has installed.
            File.WriteAllText(conf, "<?xml version=\"1.0\"?><!DOCTYPE fontconfig SYSTEM \"fonts.dtd\"><fontconfig></fontconfig>");
            var with = DesktopProcess.Screenshot("--demo --frames 5", keepPng: Path.Combine(Path.GetTempPath(), "qv-demo-cjk.png"));
            var without = DesktopProcess.Screenshot("--demo --frames 5", env: new() { ["FONTCONFIG_FILE"] = conf }, keepPng: Path.Combine(Path.GetTempPath(), "qv-demo-nofonts.png"));
            Assert.True(with.ExitCode == 0 && without.ExitCode == 0, with.Log + without.Log);
            Assert.Contains("draws letters the shipped fonts lack", with.Log);
            Assert.DoesNotContain("draws letters the shipped fonts lack", without.Log);

            // The nickname sits right of the avatar: text-white ink in both, different letters in each.
            var inkWith = Ink(with.Image!);
            var inkWithout = Ink(without.Image!);
            Assert.True(inkWith > 120, $"nickname ink {inkWith}");
            Assert.True(inkWithout > 120, $"replacement glyphs ink {inkWithout}");
            // Compares the same 145 by 30 pixel area that Ink reads. Enough ink in both pictures
            // could still be the same glyphs, so the pixels must differ as well.
            var differing = 0;
            for (var y = 22; y < 52; y++)
                for (var x = 95; x < 240; x++)
                    if (Pixel(with.Image!, x, y) != Pixel(without.Image!, x, y)) differing++;
            Assert.True(differing > 200, $"only {differing} pixels differ");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Counts the near-white pixels with x from 95 to 239 and y from 22 to 51. All three channels
    /// must exceed 200, so the accent colour FF E1 07 is left out by its blue value. The var
    /// pattern only unpacks the tuple and does not filter.
    /// </summary>
    private static int Ink(ImageResult img)
    {
        var n = 0;
        for (var y = 22; y < 52; y++)
            for (var x = 95; x < 240; x++)
                if (Pixel(img, x, y) is var (r, g, b) && r > 200 && g > 200 && b > 200) n++;
        return n;
    }
}
