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
        var img = r.Image ?? throw new Xunit.Sdk.XunitException("no screenshot written\n" + r.Log);
        Assert.Equal(540, img.Width);
        Assert.Equal(960, img.Height);
        Assert.Equal(9 * img.Height, 16 * img.Width);

        var colours = new HashSet<int>();
        for (var i = 0; i < img.Data.Length; i += 3) colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(colours.Count > 50, $"only {colours.Count} colours: blank screen?");
        Assert.True(CountNear(img, (0xFF, 0xE1, 0x07), 30) > 200, "accent colour missing");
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
        Assert.True(bar.R < 12 && bar.G < 12 && bar.B < 22, $"bar pixel {bar}");
        // The canvas is 540 * 9 / 16 = 304 px wide, centred.
        Assert.True(CountNear(img, (0x0E, 0x14, 0x24), 6) > 5000, "canvas background missing");
        for (var x = 0; x < 320; x++) Assert.Equal(bar, Pixel(img, x, 5));
    }

    [SkippableFact]
    public void CorruptAndMissingFontsFallBackWithoutCrash()
    {
        var dir = Directory.CreateTempSubdirectory("qv-assets").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "fonts"));
            File.WriteAllBytes(Path.Combine(dir, "fonts", "Inter-SemiBold.otf"), new byte[] { 0, 1, 0, 0, 0, 9, 1, 2, 3 });
            var r = RunClient("--demo --frames 5", new() { ["QUORVANE_ASSETS"] = dir });
            Assert.True(r.ExitCode == 0, r.Log);
            Assert.NotNull(r.Image);
            Assert.Contains("Inter-SemiBold.otf", r.Log);
            Assert.Contains("[error]", r.Log);
        }
        finally { Directory.Delete(dir, true); }
    }
}
