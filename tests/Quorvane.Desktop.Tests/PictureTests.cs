/*
 * Checks that Picture answers a missing or undecodable image with a placeholder and an error line
 * instead of an exception, that Set raises the version, and that RaylibInput stores typed code
 * points as UTF-16 text.
 */
using Quorvane.Desktop.Input;
using Quorvane.Desktop.Rendering;
using Quorvane.Ui.Input;

namespace Quorvane.Desktop.Tests;

public class PictureTests
{
    [Fact]
    public void MissingPictureGivesPlaceholderAndLogLine()
    {
        Picture? p = null;
        var lines = LogCapture.Run(() => p = Picture.Load("/nonexistent/logo.png"));
        Assert.True(p!.IsPlaceholder);
        Assert.Contains(lines, l => l.StartsWith("[error]") && l.Contains("logo.png"));
    }

    [Fact]
    public void CorruptPictureGivesPlaceholderAndLogLine()
    {
        // The first four bytes match the PNG signature and the rest do not, so the data looks like
        // a picture only at its start.
        var bytes = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5 };
        Picture? p = null;
        var lines = LogCapture.Run(() => p = Picture.Decode(bytes, "team-7"));
        Assert.True(p!.IsPlaceholder);
        Assert.Contains(lines, l => l.StartsWith("[error]") && l.Contains("team-7"));
    }

    [Fact]
    public void SetBumpsVersionSoRendererReuploads()
    {
        var p = new Picture(1, 1, [1, 2, 3, 4]);
        var v = p.Version;
        // Two pixels by one at four bytes each make 8 bytes.
        p.Set(2, 1, new byte[8]);
        Assert.True(p.Version > v);
        Assert.Equal(2, p.Width);
    }

    [Fact]
    public void TypedLettersBeyondFirstPlaneBecomeSurrogatePairs()
    {
        var input = new InputSnapshot();
        RaylibInput.AddCodePoint(input, 'ø');
        // 0x1F600 is above 0xFFFF and becomes the two chars D83D and DE00, so the text ends up
        // three chars long.
        RaylibInput.AddCodePoint(input, 0x1F600);
        RaylibInput.AddCodePoint(input, 8); // control codes are not text
        Assert.Equal("ø\U0001F600", new string(input.Text.ToArray()));
    }
}
