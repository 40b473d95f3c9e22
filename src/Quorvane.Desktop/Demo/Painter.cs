/*
 * Appends rectangle, text, icon, texture and clip commands to a draw list, and holds the named
 * colours of the style. Nothing is drawn here: a call adds a command and fills in its fields
 * through the returned reference, so the order of calls is the order of commands in the list.
 * TextIn first asks the measurer for the text's size, then hands the computed position to Text.
 */
using System.Numerics;
using Quorvane.Ui.Rendering;

namespace Quorvane.Desktop.Demo;

/// <summary>Small helpers that append styled commands to a draw list.</summary>
internal readonly struct Painter(DrawList list, ITextMeasurer measure)
{
    public ITextMeasurer Measure => measure;

    public void Rect(float x, float y, float w, float h, Color32 c, float radius = 0, float outline = 0, Color32 outlineColor = default, float rotation = 0)
    {
        ref var r = ref list.Add(DrawKind.Rect);
        r.Position = new Vector2(x, y);
        r.Size = new Vector2(w, h);
        r.Color = c;
        r.CornerRadius = radius;
        r.OutlineWidth = outline;
        r.OutlineColor = outlineColor;
        r.Rotation = rotation;
        r.Origin = new Vector2(x + w / 2, y + h / 2);
    }

    public void Text(string text, float x, float y, float size, Color32 c)
    {
        ref var t = ref list.Add(DrawKind.Text);
        t.Position = new Vector2(x, y);
        t.Text = text;
        t.FontSize = size;
        t.Color = c;
    }

    /// <summary>Text centred (or right-aligned with align 1) in a box, vertically centred on the line.</summary>
    public float TextIn(string text, float x, float y, float w, float h, float size, Color32 c, float align = 0.5f)
    {
        var tw = measure.MeasureWidth(text, size);
        var lh = measure.LineHeight(size);
        // Align is the share of the spare width left of the text: with w 100 and tw 40, 0 starts
        // at x, 0.5 at x + 30 and 1 at x + 60. Wider text makes the spare width negative, so at
        // 0.5 a width of 120 starts at x - 10 and sticks out equally on both sides.
        Text(text, x + (w - tw) * align, y + (h - lh) / 2, size, c);
        return tw;
    }

    public void Icon(int glyph, float cx, float cy, float size, Color32 c, float rotation = 0)
    {
        ref var i = ref list.Add(DrawKind.Icon);
        // Callers pass the centre, so the corner lies half a size back: cx 50 with size 20 starts
        // at 40.
        i.Position = new Vector2(cx - size / 2, cy - size / 2);
        i.Size = new Vector2(size, size);
        i.FontSize = size;
        i.Glyph = glyph;
        i.Color = c;
        i.Rotation = rotation;
        i.Origin = new Vector2(cx, cy);
    }

    public void Fill(float x, float y, float w, float h, Color32 c, FillMethod method, float amount, ITextureHandle? texture = null, bool fromEnd = false)
    {
        ref var f = ref list.Add(DrawKind.Texture);
        f.Position = new Vector2(x, y);
        f.Size = new Vector2(w, h);
        f.Color = c;
        f.Fill = method;
        f.FillAmount = amount;
        f.FillFromEnd = fromEnd;
        f.Texture = texture;
    }

    public void PushClip(float x, float y, float w, float h)
    {
        ref var c = ref list.Add(DrawKind.ClipPush);
        c.Position = new Vector2(x, y);
        c.Size = new Vector2(w, h);
    }

    /// <summary>
    /// Clip depth is not tracked here, so the caller has to pair this with an earlier PushClip.
    /// </summary>
    public void PopClip() => list.Add(DrawKind.ClipPop);
}

/// <summary>The visual style's colour tokens.</summary>
internal static class Palette
{
    public static readonly Color32 Background = Color32.FromHex(0x0E1424);
    public static readonly Color32 Surface = Color32.FromHex(0x1A2238);
    public static readonly Color32 Raised = Color32.FromHex(0x232D4A);
    public static readonly Color32 Accent = Color32.FromHex(0xFFE107);
    public static readonly Color32 Live = Color32.FromHex(0xFF3B5C);
    public static readonly Color32 Positive = Color32.FromHex(0x2ECC71);
    public static readonly Color32 Text = Color32.White;
    public static readonly Color32 Secondary = Color32.FromHex(0x9AA4BF);
    /// <summary>
    /// Same value as Background but a separate field, so changing one leaves the other as it is.
    /// </summary>
    public static readonly Color32 OnAccent = Color32.FromHex(0x0E1424);
    public static readonly Color32 Line = Color32.FromHex(0x2E3A5E);
}
