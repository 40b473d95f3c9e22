namespace Quorvane.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void DefaultsArePortraitWindowWithoutScreenshot()
    {
        var o = DesktopOptions.Parse([], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Null(o.ScreenshotPath);
    }

    [Fact]
    public void ReadsSizeScreenshotAndFrames()
    {
        var o = DesktopOptions.Parse(["--size", "720x1280", "--screenshot", "/tmp/a.png", "--frames", "5"], out _);
        Assert.NotNull(o);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal("/tmp/a.png", o.ScreenshotPath);
        Assert.Equal(5, o.Frames);
    }

    [Theory]
    [InlineData("--size", "720")]
    [InlineData("--size", "0x100")]
    [InlineData("--size", "-5x100")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot", "--frames")]
    [InlineData("--bogus", "1")]
    public void RefusesBadArguments(string option, string value)
    {
        Assert.Null(DesktopOptions.Parse([option, value], out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void RefusesOptionWithoutValue()
    {
        Assert.Null(DesktopOptions.Parse(["--size"], out var error));
        Assert.Contains("--size", error);
    }
}
