/*
 * Tests font parsing, glyph coverage, fallback and text measuring against the font files copied
 * beside the test assembly. Read turns one file into a FontFile, and a FontChain built from such
 * files picks a font per character and measures text. Damaged input is expected to behave
 * differently at two levels: FontFile.Parse throws InvalidDataException, while FontSet.Load logs
 * an error and carries on without that font.
 */
using Quorvane.Client.Skin;
using Quorvane.Client;
using Quorvane.Desktop.Rendering;
using Quorvane.Ui.Rendering;

namespace Quorvane.Desktop.Tests;

public class FontTests
{
    private static string FontDir => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    private static FontFile Read(string name) => FontFile.Parse(File.ReadAllBytes(Path.Combine(FontDir, name)));

    [Fact]
    public void TextFontHasEuropeanAndCyrillicLetters()
    {
        var f = Read(FontSet.TextFontFile);
        Assert.Equal("otf", f.FileType);
        foreach (var c in "DüsseldorfKøbenhavnСпартакΟλυμπιακός€")
            Assert.True(f.HasGlyph(c), $"missing {c}");
        // A katakana letter is absent, which shows that HasGlyph can also answer no.
        Assert.False(f.HasGlyph(0x30A2));
    }

    [Fact]
    public void IconFontHasEveryNamedIcon()
    {
        var f = Read(FontSet.IconFontFile);
        foreach (var icon in Icons.All) Assert.True(f.HasGlyph(icon), $"missing icon U+{icon:X}");
    }

    [Fact]
    public void ChainTakesMissingLettersFromFallback()
    {
        var chain = new FontChain([Read(FontSet.TextFontFile), Read(FontSet.FallbackFontFile)]);
        // FontFor returns a position in the chain: 0 is the text font, 1 the fallback.
        Assert.Equal(0, chain.FontFor('a'));
        Assert.Equal(1, chain.FontFor(0x05D0)); // Hebrew alef: only in the fallback
    }

    [Fact]
    public void WidthGrowsWithTextAndSize()
    {
        var chain = new FontChain([Read(FontSet.TextFontFile)]);
        var w1 = chain.MeasureWidth("København", 40);
        // Nine letters at size 40 between 100 and 400 means about 0.28 to 1.1 of the size per
        // letter, a loose bound that catches wrong units.
        Assert.True(w1 > 100 && w1 < 400, $"width {w1}");
        // Width must scale linearly, so doubling the size doubles the width.
        Assert.Equal(2 * w1, chain.MeasureWidth("København", 80), 2);
        Assert.True(chain.MeasureWidth("WWW", 40) > chain.MeasureWidth("iii", 40));
        Assert.True(chain.LineHeight(40) > 40);
    }

    /// <summary>
    /// The lengths cut the file at different depths: empty, one byte short of the 12-byte OpenType
    /// header, and two points further in.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(200)]
    [InlineData(4000)]
    public void TruncatedFontIsRefused(int length)
    {
        var bytes = File.ReadAllBytes(Path.Combine(FontDir, FontSet.TextFontFile));
        Assert.Throws<InvalidDataException>(() => FontFile.Parse(bytes[..Math.Min(length, bytes.Length)]));
    }

    [Fact]
    public void GarbageIsRefused()
    {
        var bytes = new byte[5000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        Assert.Throws<InvalidDataException>(() => FontFile.Parse(bytes));
    }

    [Fact]
    public void MissingOrCorruptFontsAreLoggedAndLeftOut()
    {
        var dir = Directory.CreateTempSubdirectory("qv-fonts").FullName;
        try
        {
            // The text font exists but is corrupt, while the icon font is missing altogether, so
            // one load covers both cases.
            File.WriteAllText(Path.Combine(dir, FontSet.TextFontFile), "not a font");
            var lines = LogCapture.Run(() =>
            {
                var set = FontSet.Load(dir);
                Assert.Empty(set.Text.Fonts);
                Assert.Null(set.Icons);
                // Built-in font metrics keep layout working.
                Assert.Equal(FontChain.BuiltInAdvance * 10 * 3, set.Measurer.MeasureWidth("abc", 10), 3);
            });
            // Each failure must be logged as an error that names its file.
            Assert.Contains(lines, l => l.StartsWith("[error]") && l.Contains(FontSet.TextFontFile));
            Assert.Contains(lines, l => l.StartsWith("[error]") && l.Contains(FontSet.IconFontFile));
        }
        finally { Directory.Delete(dir, true); }
    }
}
