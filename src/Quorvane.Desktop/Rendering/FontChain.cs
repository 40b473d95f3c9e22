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

    /// <summary>Drawn for a letter no font has: the Unicode replacement character.</summary>
    public const int Replacement = 0xFFFD;

    private readonly List<FontFile> _fonts;
    private readonly Func<int, FontFile?>? _fallback;

    /// <param name="fonts">The shipped fonts, main first.</param>
    /// <param name="fallback">
    /// Finds another font for a letter none of them has (the system's fonts); null for none. It is asked each time
    /// a letter has no font yet and keeps its own answers: a letter it could not look up in time, or one a font
    /// turned out unable to draw, gets another chance.
    /// </param>
    public FontChain(IEnumerable<FontFile> fonts, Func<int, FontFile?>? fallback = null)
    {
        _fonts = fonts.ToList();
        _fallback = _fonts.Count > 0 ? fallback : null;
    }

    /// <summary>The fonts in use: the shipped ones, then system fonts added as letters needed them.</summary>
    public IReadOnlyList<FontFile> Fonts => _fonts;

    /// <summary>Index of the font that draws <paramref name="codePoint"/>; -1 when there is no font at all.</summary>
    /// <remarks>A letter no font has is drawn as <see cref="Replacement"/> (see <see cref="Glyph"/>).</remarks>
    public int FontFor(int codePoint) => Glyph(codePoint).Font;

    /// <summary>Which font draws <paramref name="codePoint"/> and which glyph it draws for it.</summary>
    public (int Font, int CodePoint) Glyph(int codePoint)
    {
        if (_fonts.Count == 0) return (-1, codePoint);
        for (var i = 0; i < _fonts.Count; i++)
            if (_fonts[i].HasGlyph(codePoint)) return (i, codePoint);
        if (_fallback?.Invoke(codePoint) is { } extra && extra.HasGlyph(codePoint))
        {
            var at = _fonts.IndexOf(extra);
            if (at < 0) { _fonts.Add(extra); at = _fonts.Count - 1; }
            return (at, codePoint);
        }
        if (codePoint != Replacement)
            for (var i = 0; i < _fonts.Count; i++)
                if (_fonts[i].HasGlyph(Replacement)) return (i, Replacement);
        // Not even a replacement glyph: the main font's missing-glyph box (the renderer draws a marked box).
        return (0, codePoint);
    }

    /// <summary>Line box height at an em size of <paramref name="fontSize"/>; the main font sets it.</summary>
    public float LineHeight(float fontSize) => fontSize * (_fonts.Count > 0 ? _fonts[0].LineFactor : BuiltInLineFactor);

    /// <summary>Distance from the line top to the baseline.</summary>
    public float Baseline(float fontSize) =>
        _fonts.Count > 0 ? fontSize * _fonts[0].Ascender / _fonts[0].UnitsPerEm : fontSize;

    public float Advance(int codePoint, float fontSize)
    {
        if (IsControl(codePoint)) return 0;
        var (f, cp) = Glyph(codePoint);
        return f < 0 ? BuiltInAdvance * fontSize : _fonts[f].Advance(cp) * fontSize;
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

    /// <summary>Code points that draw nothing: controls, format characters (joiners) and variation selectors.</summary>
    internal static bool IsControl(int cp) =>
        cp < 0x20 || (cp >= 0x7F && cp < 0xA0) || cp is >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF
        || (Rune.IsValid(cp) && Rune.GetUnicodeCategory(new Rune(cp)) == System.Globalization.UnicodeCategory.Format);
}
