using Quorvane.Desktop.Rendering;

namespace Quorvane.Desktop.Tests;

/// <summary>Letters the shipped fonts lack: system fonts by fontconfig, else the replacement glyph.</summary>
public class SystemFontTests
{
    private static string FontDir => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    private static FontFile Read(string name) => FontFile.Parse(File.ReadAllBytes(Path.Combine(FontDir, name)));

    private static void Quiet(string note) { }

    /// <summary>Reads a font without logging (other tests watch the desktop log); null when unusable.</summary>
    internal static FontFile? QuietRead(string path)
    {
        try { return FontFile.Parse(File.ReadAllBytes(path)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException) { return null; }
    }

    private static FontChain Shipped(Func<int, FontFile?>? fallback) => new([Read(FontSet.TextFontFile), Read(FontSet.FallbackFontFile)], fallback);

    [Fact]
    public void MissingLetterComesFromAFontTheSystemNamesAskedOnce()
    {
        // The system "has" Hebrew in two files: an unreadable bold face and the regular one.
        var read = new List<string>();
        var system = new SystemFonts(
            cp => cp is >= 0x05D0 and <= 0x05EA ? ["/fonts/DejaVuSans-Bold.ttf", "/fonts/DejaVuSans.ttf"] : [],
            path => { read.Add(path); return path.EndsWith("Bold.ttf", StringComparison.Ordinal) ? null : Read(FontSet.FallbackFontFile); }, Quiet);
        var chain = new FontChain([Read(FontSet.TextFontFile)], system.Find);

        Assert.Equal((1, 0x05D0), chain.Glyph(0x05D0));
        Assert.Equal((1, 0x05D1), chain.Glyph(0x05D1)); // the added font serves the next letter without asking
        for (var i = 0; i < 5; i++) chain.Glyph(0x05D0);
        Assert.Equal(2, chain.Fonts.Count);
        Assert.Equal(1, system.Lookups);
        Assert.Equal(["/fonts/DejaVuSans.ttf"], read); // the preferred face served, the other was never read
    }

    [Theory]
    [InlineData(0x3042)]   // hiragana a
    [InlineData(0x1F338)]  // cherry blossom
    [InlineData(0x10FFFD)] // private use, no font has it
    public void LetterNoFontHasDrawsTheReplacementGlyphWithItsWidth(int codePoint)
    {
        var chain = Shipped(_ => null);
        var (font, drawn) = chain.Glyph(codePoint);
        Assert.Equal(FontChain.Replacement, drawn);
        Assert.True(chain.Fonts[font].HasGlyph(FontChain.Replacement));
        Assert.True(chain.Advance(codePoint, 40) > 10);
    }

    [Fact]
    public void NoFontconfigIsNotedOnceAndLeavesTheReplacement()
    {
        var calls = 0;
        var notes = new List<string>();
        var system = new SystemFonts(_ => { calls++; throw new System.ComponentModel.Win32Exception(2, "No such file or directory"); }, log: notes.Add);
        var chain = Shipped(system.Find);
        Assert.Equal(FontChain.Replacement, chain.Glyph(0x3042).CodePoint);
        Assert.Equal(FontChain.Replacement, chain.Glyph(0x3043).CodePoint);
        Assert.Equal(1, calls);
        Assert.Contains("system fonts not available", Assert.Single(notes));
    }

    [Theory]
    [InlineData(0x200D)]  // zero-width joiner in emoji sequences
    [InlineData(0xFE0F)]  // emoji presentation selector
    [InlineData(0x0007)]
    public void JoinersAndSelectorsTakeNoRoom(int codePoint) => Assert.Equal(0f, Shipped(_ => null).Advance(codePoint, 40));

    [Theory]
    [InlineData("NotoSansCJK-Regular.ttc", "NotoSerifCJK-Bold.ttc")]
    [InlineData("DejaVuSans.ttf", "DejaVuSansMono-Oblique.ttf")]
    [InlineData("Symbola_hint.ttf", "NotoColorEmoji.ttf")]
    public void RegularSansFacesArePreferred(string better, string worse) =>
        Assert.True(SystemFonts.Preference("/f/" + better) < SystemFonts.Preference("/f/" + worse));

    [Fact]
    public void CollectionsAreReadAsTheirFirstFont()
    {
        // A one-font collection wrapped around the shipped text font reads like the font itself.
        var font = File.ReadAllBytes(Path.Combine(FontDir, FontSet.TextFontFile));
        var ttc = WrapAsCollection(font);
        var f = FontFile.Parse(ttc);
        Assert.Equal("otf", f.FileType);
        Assert.True(f.HasGlyph('Ø'));
        Assert.Equal(Read(FontSet.TextFontFile).Advance('W'), f.Advance('W'));
    }

    [SkippableFact]
    public void SystemCjkFontWhenInstalledDrawsKanaAndKanji()
    {
        var system = new SystemFonts(read: QuietRead, log: Quiet);
        var font = system.Find(0x3042);
        Skip.If(font == null, "no system font with Japanese letters (fonts-noto-cjk)");
        Assert.True(font!.HasGlyph(0x685C), "kanji U+685C missing"); // 桜
    }

    [Fact]
    public void ALookupThatTimedOutIsAskedAgainInsteadOfTakenAsNoFont()
    {
        var calls = 0;
        var notes = new List<string>();
        var system = new SystemFonts(cp =>
        {
            calls++;
            if (calls == 1) throw new TimeoutException("fc-list gave no answer");
            return cp == 0x05D0 ? ["/fonts/DejaVuSans.ttf"] : [];
        }, _ => Read(FontSet.FallbackFontFile), notes.Add, retryDelay: TimeSpan.Zero);
        var chain = new FontChain([Read(FontSet.TextFontFile)], system.Find);

        // Inter has neither Hebrew nor the replacement glyph: its missing-glyph box.
        Assert.Equal((0, 0x05D0), chain.Glyph(0x05D0));
        Assert.Single(chain.Fonts);
        Assert.Equal((1, 0x05D0), chain.Glyph(0x05D0));
        Assert.Equal(2, calls);
        Assert.Contains("timed out", notes[0]);
        // Once answered, the letter is not asked about again.
        chain.Glyph(0x05D0);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void ALetterAFontCannotDrawComesFromTheNextFontThatHasIt()
    {
        var first = Read(FontSet.FallbackFontFile);
        var second = Read(FontSet.FallbackFontFile);
        var system = new SystemFonts(_ => ["/fonts/DejaVuSans.ttf", "/fonts/DejaVuSansCondensed.ttf"],
            path => path.EndsWith("Condensed.ttf", StringComparison.Ordinal) ? second : first, Quiet);
        var chain = new FontChain([Read(FontSet.TextFontFile)], system.Find);
        Assert.Same(first, chain.Fonts[chain.Glyph(0x05D0).Font]);

        // The rasteriser failed on it in the first font.
        first.MarkUndrawable(0x05D0);

        var (font, drawn) = chain.Glyph(0x05D0);
        Assert.Equal(0x05D0, drawn);
        Assert.Same(second, chain.Fonts[font]);
        Assert.Equal(1, system.Lookups);
    }

    [SkippableTheory]
    [InlineData(0x8BD5)]  // 试, simplified Chinese
    [InlineData(0x3042)]  // あ
    [InlineData(0xAC00)]  // 가
    [InlineData(0x0E01)]  // ก, Thai
    [InlineData(0x05D0)]  // א
    public void EveryLetterAnInstalledFontCoversIsFound(int codePoint)
    {
        var files = SystemFonts.FontconfigCandidates(codePoint);
        Skip.If(files.Count == 0, "no installed font names U+" + codePoint.ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        var system = new SystemFonts(read: QuietRead, log: Quiet);

        var font = system.Find(codePoint);

        Assert.NotNull(font);
        Assert.True(font!.HasGlyph(codePoint));
    }

    private static byte[] WrapAsCollection(byte[] font)
    {
        // ttcf header (12 bytes + one offset), then the font with its table offsets moved by the header size.
        const int shift = 16;
        var output = new byte[font.Length + shift];
        "ttcf"u8.CopyTo(output);
        output[5] = 1; // version 1.0
        output[11] = 1; // one font
        output[15] = shift;
        font.CopyTo(output, shift);
        var tables = font[4] << 8 | font[5];
        for (var i = 0; i < tables; i++)
        {
            var at = shift + 12 + i * 16 + 8;
            var off = (uint)(output[at] << 24 | output[at + 1] << 16 | output[at + 2] << 8 | output[at + 3]) + shift;
            output[at] = (byte)(off >> 24); output[at + 1] = (byte)(off >> 16); output[at + 2] = (byte)(off >> 8); output[at + 3] = (byte)off;
        }
        return output;
    }
}
