using StbImageSharp;
using StbImageWriteSharp;
using static Quorvane.Desktop.Tests.DesktopProcess;

namespace Quorvane.Desktop.Tests;

/// <summary>
/// The profile tab and its pages, the avatar upload from a picture file, and the news tab, in the real game
/// with the embedded service (needs a display, e.g. under xvfb-run). QUORVANE_SHOTS keeps the pictures.
/// </summary>
public sealed class ProfileScreensWindowTests : IDisposable
{
    private static readonly (int, int, int) Accent = (0xFF, 0xE1, 0x07);
    private static readonly (int, int, int) Vip = (0xC0, 0x84, 0xFC);
    private readonly string _pictures = Directory.CreateTempSubdirectory("qv-pictures").FullName;

    private const string ToChooser = "profileButton,buttonProfilePic,_getFromNativeGalery";

    public ProfileScreensWindowTests()
    {
        // A landscape photo: sky, a green pitch and a bright ball, so the crop and the avatar have something to show.
        const int w = 1600, h = 1200;
        var px = new byte[w * h * 3];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var o = (y * w + x) * 3;
                var ball = (x - 800) * (x - 800) + (y - 640) * (y - 640) < 260 * 260;
                (px[o], px[o + 1], px[o + 2]) = ball ? ((byte)250, (byte)250, (byte)245)
                    : y < 480 ? ((byte)(90 + y / 8), (byte)(150 + y / 10), (byte)235)
                    : ((byte)40, (byte)(120 + (x / 100 % 2) * 25), (byte)50);
            }
        using var file = File.Create(Path.Combine(_pictures, "match-day.jpg"));
        new ImageWriter().WriteJpg(px, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlue, file, 90);
    }

    public void Dispose()
    {
        try { Directory.Delete(_pictures, recursive: true); } catch (IOException) { }
    }

    private ImageResult Shoot(string presses, string name, int frames = 60)
    {
        var keep = Environment.GetEnvironmentVariable("QUORVANE_SHOTS") is { Length: > 0 } dir ? Path.Combine(dir, name + ".png") : null;
        var shot = Screenshot($"--size 720x1280 --auto-guest --frames {frames} --press btnWelcomeClose,btnDailyClose,{presses}",
            env: new Dictionary<string, string> { ["QUORVANE_PICTURES"] = _pictures }, keepPng: keep);
        Assert.True(shot.ExitCode == 0, shot.Log);
        Assert.DoesNotContain("[error]", shot.Log, StringComparison.Ordinal);
        var img = shot.Image ?? throw new Xunit.Sdk.XunitException("no screenshot\n" + shot.Log);
        var colours = new HashSet<int>();
        for (var i = 0; i < img.Data.Length; i += 3) colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: blank screen?");
        return img;
    }

    private static int CountNearIn(ImageResult img, (int R, int G, int B) c, int tolerance, double top, double bottom, double left = 0, double right = 1)
    {
        var n = 0;
        for (var y = (int)(top * img.Height); y < (int)(bottom * img.Height); y++)
            for (var x = (int)(left * img.Width); x < (int)(right * img.Width); x++)
            {
                var p = Pixel(img, x, y);
                if (Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance) n++;
            }
        return n;
    }

    private static int CountGreenIn(ImageResult img, double top, double bottom, double left, double right)
    {
        var n = 0;
        for (var y = (int)(top * img.Height); y < (int)(bottom * img.Height); y++)
            for (var x = (int)(left * img.Width); x < (int)(right * img.Width); x++)
                if (Pixel(img, x, y) is var p && p.G > p.R + 15 && p.G > p.B + 15) n++;
        return n;
    }

    [SkippableFact]
    public void TheCropStageShowsThePictureAsWideAsTheScreenWithTheFrame()
    {
        var img = Shoot(ToChooser + ",scrollPictures/pictureFile#0", "crop");

        // The photo's pitch green spans the whole width at mid-height; the frame's accent outline is drawn on it.
        var green = CountNearIn(img, (40, 132, 50), 30, 0.55, 0.6);
        Assert.True(green > img.Width * 0.05 * img.Height * 0.2, $"the picture is not on the stage ({green} px)");
        // Outside the frame the picture is dimmed, but still green out to both edges.
        Assert.True(CountGreenIn(img, 0.55, 0.6, 0, 0.05) > 100, "the picture does not reach the left edge");
        Assert.True(CountGreenIn(img, 0.55, 0.6, 0.95, 1) > 100, "the picture does not reach the right edge");
        Assert.True(CountNear(img, Accent, 40) > 1500, "no crop frame or confirm button");
    }

    [SkippableFact]
    public void TheProfileShowsTheUploadedAvatar()
    {
        var img = Shoot(ToChooser + ",scrollPictures/pictureFile#0,btnConfirmCrop", "profile", 120);

        // The avatar sits in the card's top-left ring: the white ball of the photo fills most of it.
        var white = CountNearIn(img, (250, 250, 245), 25, 0.14, 0.3, 0.05, 0.32);
        Assert.True(white > 3000, $"the avatar is not shown ({white} px)");
        Assert.True(CountNear(img, Accent, 30) > 1500, "accent colour missing");
    }

    [SkippableFact]
    public void TheShopShowsAnExpandedItemWithItsLargePicture()
    {
        var collapsed = Shoot("profileButton,buttonRealShop", "shop-list", 90);
        var expanded = Shoot("profileButton,buttonRealShop,scrollShop/shopItem#0", "shop", 90);

        // The first item's large picture (green pitch behind the ball) opens below its row.
        var before = CountNearIn(collapsed, (0x1B, 0x5E, 0x20), 40, 0.35, 0.6, 0.25, 0.75);
        var after = CountNearIn(expanded, (0x1B, 0x5E, 0x20), 40, 0.35, 0.6, 0.25, 0.75);
        Assert.True(after > before + 5000, $"the large picture is missing ({before} -> {after} px)");
    }

    [SkippableFact]
    public void TheVipPageShowsItsCrownAndPerks()
    {
        var img = Shoot("profileButton,buttonPremium", "vip");
        Assert.True(CountNear(img, Vip, 30) > 3000, "the VIP colour is missing");
    }

    [SkippableFact]
    public void TheNewsShowTheListAndThenThePost()
    {
        var list = Shoot("newsButton", "news-list", 120);
        var detail = Shoot("newsButton,scrollNews/newsItem#1", "news-detail", 120);

        Assert.True(CountNear(list, Accent, 30) > 1500, "accent colour missing");
        // The detail shows its banner at the top, where the list shows its header card.
        var listTop = CountNearIn(list, (0x1A, 0x22, 0x38), 6, 0.14, 0.2);
        var detailTop = CountNearIn(detail, (0x1A, 0x22, 0x38), 6, 0.14, 0.2);
        Assert.True(listTop > detailTop, $"the detail did not open ({listTop} vs {detailTop} px)");
    }
}
