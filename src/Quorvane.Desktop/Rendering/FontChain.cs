using System.Text;
using Quorvane.Ui.Rendering;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// A text font followed by fallbacks: each code point is taken from the first font that has it,
/// so names outside the main font's letters still render. Layout maths only, no window needed.
/// </summary>
public sealed class FontChain : ITextMeasurer
{
    /// <summary>Advance used when no font file could be loaded (the built-in bitmap font).</summary>
    public const float BuiltInAdvance = 0.6f;
    /// <summary>Line factor used when no font file could be loaded.</summary>
    public const float BuiltInLineFactor = 1.2f;

    private readonly FontFile[] _fonts;

    public FontChain(IEnumerable<FontFile> fonts) => _fonts = fonts.ToArray();

    public IReadOnlyList<FontFile> Fonts => _fonts;

    /// <summary>Index of the font that draws <paramref name="codePoint"/>; 0 (the main font) when none has it; -1 when there is no font.</summary>
    public int FontFor(int codePoint)
    {
        if (_fonts.Length == 0) return -1;
        for (var i = 0; i < _fonts.Length; i++)
            if (_fonts[i].HasGlyph(codePoint)) return i;
        return 0;
    }

    /// <summary>Line box height at an em size of <paramref name="fontSize"/>; the main font sets it.</summary>
    public float LineHeight(float fontSize) => fontSize * (_fonts.Length > 0 ? _fonts[0].LineFactor : BuiltInLineFactor);

    /// <summary>Distance from the line top to the baseline.</summary>
    public float Baseline(float fontSize) =>
        _fonts.Length > 0 ? fontSize * _fonts[0].Ascender / _fonts[0].UnitsPerEm : fontSize;

    public float Advance(int codePoint, float fontSize)
    {
        var f = FontFor(codePoint);
        return f < 0 ? BuiltInAdvance * fontSize : _fonts[f].Advance(codePoint) * fontSize;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value is '\n' or '\r') continue;
            width += Advance(rune.Value, fontSize);
        }
        return width;
    }

    /// <summary>Every code point of the ranges loaded up front: Latin, Latin-1, Latin Extended-A, Greek, Cyrillic, common punctuation and currency signs.</summary>
    public static IEnumerable<int> PreloadedSet()
    {
        for (var c = 0x20; c <= 0x7E; c++) yield return c;
        for (var c = 0xA0; c <= 0x17F; c++) yield return c;
        for (var c = 0x370; c <= 0x3FF; c++) yield return c;
        for (var c = 0x400; c <= 0x4FF; c++) yield return c;
        for (var c = 0x2010; c <= 0x2027; c++) yield return c;
        for (var c = 0x20A0; c <= 0x20BF; c++) yield return c;
        yield return 0x2122;
        yield return 0x2212;
    }

    internal static bool IsControl(int cp) => cp < 0x20 || (cp >= 0x7F && cp < 0xA0) || Rune.GetUnicodeCategory(new Rune(cp)) == System.Globalization.UnicodeCategory.Format;
}
