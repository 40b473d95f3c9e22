/*
 * Checks how command line arguments become a DesktopOptions object. Parse gives either the options
 * with a null error, or null with a message, and the tests look at both sides. Options left out
 * keep their defaults, while a bad value refuses the command line as a whole.
 */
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
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("https://play.example.org/", "https://play.example.org/")]
    [InlineData("http://host:81/socket.io/", "http://host:81/")]
    public void ReadsTheServerAddressAsItsOrigin(string given, string expected)
    {
        // Scheme, host and port survive and the path shrinks to a single slash, so the /socket.io/
        // case keeps port 81 but loses its path.
        var o = DesktopOptions.Parse(["--server", given], out var error);
        Assert.Null(error);
        Assert.Equal(expected, o!.ServerUrl!.ToString());
    }

    [Fact]
    public void ReadsSeveralServerAddressesInOrder()
    {
        var o = DesktopOptions.Parse(["--server", "http://10.0.0.1:5101, http://10.0.0.2:5102/,https://node3.example.org"], out var error);
        Assert.Null(error);
        // Entries are split at commas and trimmed, and they keep their order; ServerUrl is the
        // first of them.
        Assert.Equal(["http://10.0.0.1:5101/", "http://10.0.0.2:5102/", "https://node3.example.org/"], o!.ServerUrls.Select(u => u.ToString()));
        Assert.Equal("http://10.0.0.1:5101/", o.ServerUrl!.ToString());
    }

    [Fact]
    public void ReadsTheDemoAndScriptedPressesAndDefaultsToTheEmbeddedGame()
    {
        var plain = DesktopOptions.Parse([], out _)!;
        Assert.Equal((null, false, false, 0), (plain.ServerUrl, plain.Demo, plain.AutoGuest, plain.Presses.Count));
        // The space after a comma is trimmed, while a #number suffix and a slash-separated prefix
        // stay in the text of the press.
        var o = DesktopOptions.Parse(["--demo", "--auto-guest", "--press", "btnOr, _loginButton,miniSport#0,scrollGames/game#12"], out _)!;
        Assert.True(o.Demo);
        Assert.True(o.AutoGuest);
        Assert.Equal(["btnOr", "_loginButton", "miniSport#0", "scrollGames/game#12"], o.Presses);
    }

    /// <summary>
    /// Server addresses need an http or https scheme and may hold no user info, query or empty list
    /// entry, and one bad entry spoils the list. A press takes a single # with digits after it at
    /// the very end, so game#12 is accepted above but game#1234 is not. A value that looks like an
    /// option, as in --screenshot --frames, is refused too.
    /// </summary>
    [Theory]
    [InlineData("--server", "ftp://host/")]
    [InlineData("--server", "file:///etc/passwd")]
    [InlineData("--server", "127.0.0.1:5080")]
    [InlineData("--server", "http://user:pw@host/")]
    [InlineData("--server", "http://host/?x=1")]
    [InlineData("--server", "http://a:1,,http://b:2")]
    [InlineData("--server", "http://a:1,ftp://b/")]
    [InlineData("--press", "a;rm -rf")]
    [InlineData("--press", ",")]
    [InlineData("--press", "game#")]
    [InlineData("--press", "game#-1")]
    [InlineData("--press", "game#1#2")]
    [InlineData("--press", "game#1/x")]
    [InlineData("--press", "/game")]
    [InlineData("--press", "list//game")]
    [InlineData("--press", "../game")]
    [InlineData("--press", "game#1234")]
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
        // The message has to name the option that lacks its value.
        Assert.Null(DesktopOptions.Parse(["--size"], out var error));
        Assert.Contains("--size", error);
    }
}
