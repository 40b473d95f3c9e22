using Quorvane.Ui.Rendering;

namespace Quorvane.Ui;

/// <summary>
/// A font-free measurer for headless use: every character is <see cref="CharWidth"/> x font size wide
/// (0.5 by default) and a line is <see cref="LineFactor"/> x font size high (1.2 by default).
/// </summary>
public sealed class FixedTextMeasurer(float charWidth = 0.5f, float lineFactor = 1.2f) : ITextMeasurer
{
    public static readonly FixedTextMeasurer Default = new();

    public float CharWidth { get; } = charWidth;
    public float LineFactor { get; } = lineFactor;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * CharWidth * fontSize;

    public float LineHeight(float fontSize) => fontSize * LineFactor;
}
