/*
 * Works out where a label's lines and coloured runs fall, using widths from the text measurer.
 * Label calls Lines to break the text, then Cut unless overflow is allowed, then Runs; Fits is the
 * trial used in its auto-size search. The steps share one list of TextLine entries holding offsets
 * into the plain text, so each step must get the same string and font size. No state is kept here
 * between calls.
 */
using Quorvane.Ui.Rendering;

namespace Quorvane.Ui;

/// <summary>Line breaking, cutting and run building for labels.</summary>
internal static class TextLayout
{
    private static float W(string s, int start, int end, float size, ITextMeasurer m) =>
        end <= start ? 0f : m.MeasureWidth(s.AsSpan(start, end - start), size);

    /// <summary>Breaks at '\n' and, when wrapping, at spaces (or inside words too long for a line).</summary>
    public static void Lines(string s, float size, float width, bool wrap, ITextMeasurer m, List<TextLine> lines)
    {
        lines.Clear();
        var start = 0;
        // Running one step past the end treats the end of the text as a final newline, so empty
        // text gives one empty line and "a\n" gives two.
        for (var i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            Paragraph(s, start, i, size, width, wrap, m, lines);
            start = i + 1;
        }
    }

    private static void Paragraph(string s, int start, int end, float size, float width, bool wrap, ITextMeasurer m, List<TextLine> lines)
    {
        var whole = W(s, start, end, size, m);
        // A width of zero or less turns wrapping off, leaving the paragraph on one line.
        if (!wrap || width <= 0 || whole <= width) { lines.Add(new TextLine(start, end - start, whole, false)); return; }
        var ls = start;
        while (ls < end)
        {
            var full = W(s, ls, end, size, m);
            if (full <= width) { lines.Add(new TextLine(ls, end - ls, full, false)); return; }
            // Finds the last space whose preceding text still fits. At one unit per character and
            // width 5, "aa bb cc" breaks at index 5, giving "aa bb" and then "cc".
            var brk = -1;
            for (var j = ls + 1; j < end; j++)
            {
                if (s[j] != ' ') continue;
                if (W(s, ls, j, size, m) <= width) brk = j; else break;
            }
            int lineEnd, next;
            if (brk < 0)
            {
                // Takes at least one character even if it is wider than the line; otherwise ls
                // would not advance and the loop would not end.
                var k = ls + 1;
                while (k < end && W(s, ls, k + 1, size, m) <= width) k++;
                lineEnd = k; next = k;
            }
            else
            {
                // Trailing spaces are left out so that they don't shift centred or right-aligned
                // text.
                lineEnd = brk; next = brk;
                while (lineEnd > ls && s[lineEnd - 1] == ' ') lineEnd--;
            }
            lines.Add(new TextLine(ls, lineEnd - ls, W(s, ls, lineEnd, size, m), false));
            while (next < end && s[next] == ' ') next++;
            ls = next;
        }
    }

    /// <summary>True when the text at <paramref name="size"/> stays inside the rect without cutting.</summary>
    public static bool Fits(string s, float size, float width, float height, bool wrap, float spacing, ITextMeasurer m, List<TextLine> scratch)
    {
        // Overwrites scratch, so the caller must lay out again at the size it settles on.
        Lines(s, size, width, wrap, m, scratch);
        // The 0.01 margin absorbs rounding; a height of zero or less skips this check.
        if (height > 0 && scratch.Count * m.LineHeight(size) * spacing > height + 0.01f) return false;
        foreach (var l in scratch) if (l.Width > width + 0.01f) return false;
        return true;
    }

    /// <summary>Drops lines below the rect and, with <paramref name="ellipsis"/>, marks the cut with "...".</summary>
    public static void Cut(string s, List<TextLine> lines, float size, float width, float height, float lineHeight, bool ellipsis, bool wrap, ITextMeasurer m)
    {
        var cutBelow = false;
        if (height > 0 && lineHeight > 0)
        {
            // Keeps one line even in a rect shorter than a line. Height 50 with line height 20
            // keeps 2.
            var max = Math.Max(1, (int)MathF.Floor((height + 0.01f) / lineHeight));
            if (lines.Count > max) { lines.RemoveRange(max, lines.Count - max); cutBelow = true; }
        }
        if (!ellipsis || width <= 0) return;
        var ell = m.MeasureWidth(Label.Ellipsis, size);
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            var isLast = i == lines.Count - 1;
            var tooWide = l.Width > width + 0.01f;
            // Dots go on a line that is too wide, or on the last kept line when others were
            // dropped below it.
            if (!tooWide && !(isLast && cutBelow)) continue;
            // Shortens until text and dots fit together: at 10 per character, dots 15 and width
            // 100, 9 characters become 8 (95). It can reach 0, leaving only the dots.
            var k = l.Length;
            while (k > 0 && W(s, l.Start, l.Start + k, size, m) + ell > width + 0.01f) k--;
            while (k > 0 && s[l.Start + k - 1] == ' ') k--;
            // Width includes the dots, for alignment, while Length counts source characters only.
            lines[i] = new TextLine(l.Start, k, W(s, l.Start, l.Start + k, size, m) + ell, true);
        }
    }

    /// <summary>Splits each line at colour changes.</summary>
    public static void Runs(string s, List<ColorSpan> spans, List<TextLine> lines, float size, ITextMeasurer m, List<TextRun> runs)
    {
        runs.Clear();
        for (var li = 0; li < lines.Count; li++)
        {
            var l = lines[li];
            var ls = l.Start; var le = l.Start + l.Length;
            var lastRun = -1;
            foreach (var sp in spans)
            {
                // Overlap of span and line: a line over 0 to 5 and a span over 3 to 8 give a run
                // over 3 to 5.
                var a = Math.Max(ls, sp.Start); var b = Math.Min(le, sp.Start + sp.Length);
                if (b <= a) continue;
                runs.Add(new TextRun(s.Substring(a, b - a), W(s, ls, a, size, m), W(s, a, b, size, m), li, sp.HasColor, sp.Color));
                lastRun = runs.Count - 1;
            }
            if (!l.Ellipsis) continue;
            if (lastRun >= 0)
            {
                // The dots join the last run and so take its colour.
                var r = runs[lastRun];
                runs[lastRun] = r with { Text = r.Text + Label.Ellipsis, Width = r.Width + m.MeasureWidth(Label.Ellipsis, size) };
            }
            else
            {
                // With no text left on the line, the dots take the colour of the last span
                // starting at or before it; this relies on spans being in order.
                var sp = spans.Count > 0 ? spans[0] : default;
                foreach (var x in spans) if (x.Start <= ls) sp = x;
                runs.Add(new TextRun(Label.Ellipsis, 0, m.MeasureWidth(Label.Ellipsis, size), li, sp.HasColor, sp.Color));
            }
        }
    }
}
