using Quorvane.Client.Social.Profile;
using Quorvane.Client.State;
using Quorvane.Client.Tests.Net;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Testing;

namespace Quorvane.Client.Tests.Profile;

/// <summary>The avatar's pixels: scaling, shrinking, cropping, the crop stage's fit and the request text.</summary>
public sealed class AvatarPipelineTests
{
    /// <summary>Red carries x, green carries y, so a sample tells where it was taken.</summary>
    private static DecodedPicture Ramp(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var o = (y * w + x) * 4;
                px[o] = (byte)x;
                px[o + 1] = (byte)y;
                px[o + 2] = 7;
                px[o + 3] = 255;
            }
        return new DecodedPicture(w, h, px);
    }

    [Theory]
    [InlineData(256, 256, 128, 128)]
    [InlineData(200, 100, 128, 128)]
    [InlineData(128, 128, 128, 128)]
    [InlineData(250, 250, 125, 50)]
    public void ScalingSamplesDestinationPixelIAtXOverWYOverHWithoutAHalfPixelOffset(int sw, int sh, int w, int h)
    {
        var source = Ramp(sw, sh);
        var scaled = AvatarEncoding.ScaleTexture(source, w, h);

        Assert.Equal((w, h), (scaled.Width, scaled.Height));
        // Pixel 0 is the source's pixel 0.
        Assert.Equal(source.Rgba[..4], scaled.Rgba[..4]);
        // Every pixel is the bilinear blend at (x / W * sw, y / H * sh); the last of a row is at (W - 1) / W.
        foreach (var (x, y) in new[] { (w - 1, 0), (w / 2, h / 3), (w - 1, h - 1), (1, 1) })
        {
            var o = (y * w + x) * 4;
            Assert.Equal(Math.Round((double)x / w * sw), scaled.Rgba[o], 0);
            Assert.Equal(Math.Round((double)y / h * sh), scaled.Rgba[o + 1], 0);
            Assert.Equal(7, scaled.Rgba[o + 2]);
        }
    }

    [Fact]
    public void ScalingBlendsBetweenNeighboursAndRepeatsTheEdge()
    {
        // Two columns, 0 and 200: half-way samples blend, samples past the last column repeat it.
        var source = new DecodedPicture(2, 1, [0, 0, 0, 255, 200, 0, 0, 255]);
        var scaled = AvatarEncoding.ScaleTexture(source, 4, 1);
        Assert.Equal(new byte[] { 0, 100, 200, 200 }, new[] { scaled.Rgba[0], scaled.Rgba[4], scaled.Rgba[8], scaled.Rgba[12] });
    }

    [Fact]
    public void TheRequestTextIsEditProfileWithThePrefixedBase64OfA128PixelPngAndTheNickname()
    {
        var text = AvatarEncoding.BuildRequestText(Ramp(300, 300), "Goalie");
        var record = WireJson.Deserialize<EditAvatar>(text)!;

        Assert.Equal("editProfile", record.request);
        Assert.Equal("Goalie", record.data!.nickName);
        Assert.StartsWith("data:image/png;base64,", record.data.encodedAvatarData);
        var png = Convert.FromBase64String(record.data.encodedAvatarData![AvatarEncoding.Prefix.Length..]);
        var picture = PictureCodec.Decode(png, "test")!;
        Assert.Equal((128, 128), (picture.Width, picture.Height));
        Assert.DoesNotContain("description", text);
    }

    [Theory]
    [InlineData(4000, 3000, 1920, 1920, 1440)]
    [InlineData(1200, 3000, 1920, 768, 1920)]
    [InlineData(800, 600, 1920, 800, 600)]
    public void APictureIsLoadedAtMostAtTheScreenHeightOnItsLongerSide(int w, int h, int max, int ew, int eh)
    {
        var limited = PictureLoader.Limit(new DecodedPicture(w, h, new byte[w * h * 4]), max);
        Assert.Equal((ew, eh), (limited.Width, limited.Height));
    }

    [Theory]
    // Landscape and square: as wide as the screen, centred. Portrait: first to the screen height, then as wide as the screen.
    [InlineData(1600, 1200, 1080, 810, 555)]
    [InlineData(1000, 1000, 1080, 1080, 420)]
    [InlineData(600, 1200, 1080, 2160, -120)]
    [InlineData(300, 2000, 1080, 7200, -2640)]
    public void TheCropStageShowsThePictureAsWideAsTheScreen(int w, int h, float ew, float eh, float ey)
    {
        var host = new HeadlessHost();
        ImageResizer stage = null!;
        host.LoadScene("Crop", root => stage = AvatarViews.BuildCropStage(root));
        host.Step();

        stage.Show(Ramp(Math.Min(w, 255), Math.Min(h, 255)));
        stage.ResizeAvatarImage(w, h);
        host.Step();

        Assert.Equal(new System.Numerics.Vector2(ew, eh), stage._imgRectTransform.Element.SizeDelta);
        Assert.Equal(new Rect(0, ey, ew, eh), stage.CropArea);
        // The frame stays on the part of the picture that shows.
        var frame = stage.FrameRect();
        var visible = stage.Visible();
        Assert.True(frame.X >= visible.X - 0.01f && frame.XMax <= visible.XMax + 0.01f && frame.Y >= visible.Y - 0.01f && frame.YMax <= visible.YMax + 0.01f);
    }

    [Fact]
    public void TheCropStageHandsOnTheFramedPartOfThePictureAndCancelHandsOnNothing()
    {
        var host = new HeadlessHost();
        ImageResizer stage = null!;
        host.LoadScene("Crop", root => stage = AvatarViews.BuildCropStage(root));
        host.Step();
        var got = new List<DecodedPicture>();
        stage.ImageCropped += got.Add;

        stage.Show(Ramp(200, 100));
        host.Step();
        host.Click("btnCancelCrop");
        host.Step();
        Assert.Empty(got);
        Assert.False(stage.IsOpen);

        stage.Show(Ramp(200, 100));
        host.Step();
        // Drag the frame to the far left: the crop then starts at the picture's first column.
        host.Drag("cropFrame", new System.Numerics.Vector2(-2000, 0));
        host.Step();
        host.Click("btnConfirmCrop");
        host.Step();

        var cropped = Assert.Single(got);
        Assert.Equal(cropped.Width, cropped.Height);
        Assert.Equal(80, cropped.Width); // 80 % of the 100 rows that show
        Assert.Equal(0, cropped.Rgba[0]);  // first column
        Assert.Equal(10, cropped.Rgba[1]); // centred vertically: rows 10 to 89
        Assert.False(stage.IsOpen);
    }
}
