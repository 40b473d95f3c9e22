/*
 * Turns label text with inline tags into plain text plus a list of colour spans. Parse makes one
 * pass over the source: a tag it accepts changes the current colour or is skipped, and every other
 * character is copied to the output. Open colours sit on a stack, so a closing tag returns to the
 * enclosing one. Spans index the returned string, not the source, and follow each other without
 * gaps, which lets TextLayout.Runs intersect them with lines.
 */
using System.Globalization;
using System.Text;
using Quorvane.Ui.Rendering;

namespace Quorvane.Ui;

/// <summary>A stretch of plain text with one colour (none = the label's own colour).</summary>
public readonly record struct ColorSpan(int Start, int Length, bool HasColor, Color32 Color);

/// <summary>
/// Reads <c>&lt;color=name&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c> ... <c>&lt;/color&gt;</c>
/// (nestable) and drops <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;u&gt;</c>. Anything else, including an unknown
/// colour, an unclosed tag or a stray <c>&lt;/color&gt;</c>, stays in the text as it was written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color32> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["yellow"] = new(255, 255, 0), ["red"] = new(255, 0, 0), ["purple"] = new(128, 0, 128),
        ["green"] = new(0, 128, 0), ["white"] = new(255, 255, 255), ["black"] = new(0, 0, 0),
        ["blue"] = new(0, 0, 255), ["orange"] = new(255, 165, 0), ["grey"] = new(128, 128, 128),
        ["gray"] = new(128, 128, 128), ["cyan"] = new(0, 255, 255), ["magenta"] = new(255, 0, 255),
        ["lime"] = new(0, 255, 0), ["brown"] = new(165, 42, 42),
    };

    /// <summary>Looks up a colour name or #RRGGBB / #RRGGBBAA.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        // Strips one matching pair of quotes, so 'red' becomes red. The length check keeps a lone
        // quote from being sliced with a start past its end.
        if (value.Length > 1 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            // The length is tested first because the parser would also accept shorter hex, such as
            // #FFF.
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
                return false;
            // Eight digits carry alpha in the lowest byte: #FF000080 gives 255, 0, 0, 128.
            color = hex.Length == 6
                ? Color32.FromHex(v)
                : new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        return Named.TryGetValue(value.ToString(), out color);
    }

    /// <summary>Splits <paramref name="source"/> into plain text and colour spans covering all of it.</summary>
    public static string Parse(string source, List<ColorSpan> spans)
    {
        spans.Clear();
        // Without a tag the same string is returned with one uncoloured span, or with none when it
        // is empty.
        if (source.IndexOf('<') < 0)
        {
            if (source.Length > 0) spans.Add(new ColorSpan(0, source.Length, false, default));
            return source;
        }
        var sb = new StringBuilder(source.Length);
        var stack = new List<Color32>();
        var runStart = 0;
        bool runHas = false; Color32 runColor = default;

        // Ends the current span at the present output length and starts another. For
        // a<color=red>b</color>c the output is abc, with spans at 0, 1 and 2, the middle one red.
        void Switch(bool has, Color32 c)
        {
            if (has == runHas && (!has || c == runColor)) return;
            // Adjacent tags with no text between them add no empty span.
            if (sb.Length > runStart) spans.Add(new ColorSpan(runStart, sb.Length - runStart, runHas, runColor));
            runStart = sb.Length; runHas = has; runColor = c;
        }

        var i = 0;
        while (i < source.Length)
        {
            var ch = source[i];
            if (ch == '<')
            {
                var close = source.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = source.AsSpan(i + 1, close - i - 1);
                    // An inner '<' means this one is plain text: in "1 < 2 <b>" the first is
                    // copied and the scan goes on to find the real tag.
                    if (tag.IndexOf('<') < 0)
                    {
                        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseColor(tag[6..].Trim(), out var c))
                        {
                            stack.Add(c);
                            Switch(true, c);
                            i = close + 1;
                            continue;
                        }
                        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && stack.Count > 0)
                        {
                            stack.RemoveAt(stack.Count - 1);
                            if (stack.Count > 0) Switch(true, stack[^1]); else Switch(false, default);
                            i = close + 1;
                            continue;
                        }
                        if (IsStyleTag(tag)) { i = close + 1; continue; }
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        // Closes the last span; a colour still open here runs to the end.
        if (sb.Length > runStart) spans.Add(new ColorSpan(runStart, sb.Length - runStart, runHas, runColor));
        return sb.ToString();
    }

    private static bool IsStyleTag(ReadOnlySpan<char> tag) =>
        tag is "b" or "/b" or "i" or "/i" or "u" or "/u" or "B" or "/B" or "I" or "/I" or "U" or "/U";
}
