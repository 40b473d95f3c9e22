/*
 * Carries out the commands of a draw list as Raylib calls, one frame per Render call. A frame
 * first adds missing glyphs to the atlases, then sets a 2D camera from the viewport so commands
 * can stay in canvas units, while clips are converted to window pixels through the same viewport.
 * Draw sends each command to the clip stack or to a routine for rectangles, pictures, text or
 * icons. Render resets the viewport, clip stack and base clip count before the first command, and
 * the helpers read them from fields. Atlases and textures live on the GPU, so the window must stay
 * open from construction until Dispose.
 */
using System.Numerics;
using Quorvane.Ui.Rendering;
using Raylib_cs;

namespace Quorvane.Desktop.Rendering;

/// <summary>Executes a draw list with Raylib, in canvas units scaled onto the window.</summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    /// <summary>
    /// Atlases are rasterised at this size and DrawGlyph scales from it: a draw size of 16 gives a
    /// scale of 16 / 64 = 0.25.
    /// </summary>
    private const int TextBaseSize = 64;
    private const int IconBaseSize = 96;
    private static readonly Color32 PlaceholderFill = Color32.FromHex(0x232D4A);
    private static readonly Color32 PlaceholderMark = Color32.FromHex(0x9AA4BF, 160);

    private readonly FontSet _fonts;
    /// <summary>
    /// Runs parallel to the font chain: entry i is the atlas of font i, so the font index from the
    /// chain's Glyph can be used here directly.
    /// </summary>
    private readonly List<GlyphAtlas> _text;
    private readonly GlyphAtlas? _icons;
    private readonly TextureCache _textures = new();
    private readonly ClipStack _clips = new();
    private CanvasViewport _viewport;
    /// <summary>
    /// How many clips Render itself has pushed, 0 or 1; PopClip does not go below it.
    /// </summary>
    private int _baseClips;

    /// <summary>Builds the atlases, with <paramref name="icons"/> rasterised up front; needs an open window.</summary>
    public RaylibRenderer(FontSet fonts, IEnumerable<int>? icons = null)
    {
        _fonts = fonts;
        var preload = FontChain.PreloadedSet().ToArray();
        // Only the first font rasterises the preload set. The others start with nothing wanted, so
        // their Flush returns early and no texture is built until a letter is asked for.
        _text = fonts.Text.Fonts.Select((f, i) => new GlyphAtlas(f, i == 0 ? FontSet.TextFontFile : FontSet.FallbackFontFile, TextBaseSize, i == 0 ? preload : [])).ToList();
        if (fonts.Icons != null) _icons = new GlyphAtlas(fonts.Icons, FontSet.IconFontFile, IconBaseSize, icons ?? []);
    }

    public ITextMeasurer Measurer => _fonts.Text;
    /// <summary>Atlas rebuilds of the main text font (tests read it).</summary>
    public int TextAtlasRebuilds => _text.Count > 0 ? _text[0].Rebuilds : 0;

    // System fonts join the chain as letters need them; each gets its atlas on first use.
    private GlyphAtlas Atlas(int font)
    {
        // Fills every index up to the requested one so that the list stays aligned with the chain:
        // with 2 atlases and font 4, it adds 2, 3 and 4.
        while (_text.Count <= font)
            _text.Add(new GlyphAtlas(_fonts.Text.Fonts[_text.Count], "system font " + _text.Count, TextBaseSize, []));
        return _text[font];
    }

    /// <summary>Draws the list; with <paramref name="area"/> (canvas draw space) only what lies there, the rest of the window kept.</summary>
    public void Render(DrawList list, CanvasViewport viewport, Quorvane.Ui.Rect? area = null)
    {
        _viewport = viewport;
        // Must come before any drawing, because a rebuild unloads the old atlas texture, which
        // glyphs already queued this frame would still refer to.
        PrepareGlyphs(list);
        var camera = new Camera2D { Offset = viewport.Offset, Target = Vector2.Zero, Rotation = 0, Zoom = viewport.Scale };
        Raylib.BeginMode2D(camera);
        _clips.Clear();
        _baseClips = 0;
        if (area is { } a)
        {
            // The area becomes the outermost clip, and the base count of 1 keeps a stray pop in
            // the list from lifting it.
            var r = _clips.Push(AreaPixels(a, viewport));
            _baseClips = 1;
            Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
        }
        foreach (ref readonly var cmd in list.Commands)
        {
            // Clip commands run even outside the area; skipping a push but not its pop would
            // unbalance the stack for the commands that follow.
            if (area is { } only && cmd.Kind is not (DrawKind.ClipPush or DrawKind.ClipPop) && !DrawList.Bounds(in cmd).Overlaps(only)) continue;
            // A command that throws is logged and the loop goes on, so one bad element does not
            // cost the rest of the frame.
            try { Draw(in cmd); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                DesktopLog.Error($"draw {cmd.Kind} failed: {ex.Message}");
            }
        }
        // The depth is above zero when an area was given or the list left a push unmatched;
        // without this the scissor would stay on for later drawing.
        if (_clips.Depth > 0) Raylib.EndScissorMode();
        _clips.Clear();
        Raylib.EndMode2D();
        _textures.EndFrame();
    }

    /// <summary>Adds letters and icons this frame needs that the atlases lack, rebuilding each atlas at most once.</summary>
    private void PrepareGlyphs(DrawList list)
    {
        foreach (ref readonly var cmd in list.Commands)
        {
            if (cmd.Kind == DrawKind.Text && cmd.Text != null && _text.Count > 0)
            {
                foreach (var rune in cmd.Text.EnumerateRunes())
                {
                    // Code points below 0x80 are skipped here, so they rely on the constructor's
                    // preload.
                    if (rune.Value < 0x80 || FontChain.IsControl(rune.Value)) continue;
                    // The chain may answer with a different code point than the one in the text,
                    // so the returned one is requested; DrawText looks up the same one.
                    var (f, cp) = _fonts.Text.Glyph(rune.Value);
                    if (f >= 0) Atlas(f).Want(cp);
                }
            }
            else if (cmd.Kind == DrawKind.Icon) _icons?.Want(cmd.Glyph);
        }
        foreach (var a in _text) a.Flush();
        _icons?.Flush();
    }

    private void Draw(in DrawCommand cmd)
    {
        // Clips return before the matrix is touched: a scissor is an upright window rectangle, and
        // a command's rotation has no effect on it.
        switch (cmd.Kind)
        {
            case DrawKind.ClipPush: PushClip(cmd.Position, cmd.Size); return;
            case DrawKind.ClipPop: PopClip(); return;
        }
        var rotated = cmd.Rotation != 0f;
        if (rotated)
        {
            // The calls apply to a vertex from last to first: move the origin to zero, rotate in
            // degrees, move back. With origin (100, 50) and 90 degrees, (110, 50) lands on (100,
            // 60).
            Rlgl.PushMatrix();
            Rlgl.Translatef(cmd.Origin.X, cmd.Origin.Y, 0);
            Rlgl.Rotatef(cmd.Rotation, 0, 0, 1);
            Rlgl.Translatef(-cmd.Origin.X, -cmd.Origin.Y, 0);
        }
        switch (cmd.Kind)
        {
            case DrawKind.Rect: DrawRect(cmd.Position, cmd.Size, cmd.CornerRadius, cmd.Color, cmd.OutlineWidth, cmd.OutlineColor); break;
            case DrawKind.Texture: DrawPicture(in cmd); break;
            case DrawKind.Text: DrawText(cmd.Text, cmd.Position, cmd.FontSize, cmd.Color); break;
            case DrawKind.Icon: DrawIcon(cmd.Glyph, cmd.Position, cmd.Size, cmd.FontSize, cmd.Color); break;
        }
        if (rotated) Rlgl.PopMatrix();
    }

    private static Color C(Color32 c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Corner smoothness follows the radius in window pixels: radius 12 at scale 2 gives 24 / 1.5 =
    /// 16 segments, and small corners still get 4.
    /// </summary>
    private int Segments(float radius) => Math.Clamp((int)(radius * _viewport.Scale / 1.5f), 4, 24);

    private void DrawRect(Vector2 pos, Vector2 size, float radius, Color32 fill, float outline, Color32 outlineColor)
    {
        // Besides skipping empty boxes, this keeps minSide above zero for the division below.
        if (size.X <= 0 || size.Y <= 0) return;
        var rect = new Rectangle(pos.X, pos.Y, size.X, size.Y);
        var minSide = MathF.Min(size.X, size.Y);
        radius = MathF.Min(radius, minSide / 2f);
        if (fill.A > 0)
        {
            // Raylib takes roundness as a share of the shorter side, not a radius: radius 10 on a
            // 100 x 40 box gives 20 / 40 = 0.5.
            if (radius > 0) Raylib.DrawRectangleRounded(rect, 2f * radius / minSide, Segments(radius), C(fill));
            else Raylib.DrawRectangleRec(rect, C(fill));
        }
        if (outline <= 0 || outlineColor.A == 0) return;
        outline = MathF.Min(outline, minSide / 2f);
        if (radius > 0)
        {
            // Raylib strokes outside the rectangle; inset so the stroke lies inside the element.
            var inner = new Rectangle(pos.X + outline, pos.Y + outline, size.X - 2 * outline, size.Y - 2 * outline);
            // A 100 x 40 box with radius 10 and outline 4 has a 92 x 32 inner box, radius 6 and
            // roundness 12 / 32 = 0.375. An outline of half the shorter side leaves innerMin at 0,
            // hence the guard against dividing by it.
            var innerMin = MathF.Min(inner.Width, inner.Height);
            var innerRadius = MathF.Max(0, radius - outline);
            var roundness = innerMin > 0 ? Math.Min(1f, 2f * innerRadius / innerMin) : 0f;
            Raylib.DrawRectangleRoundedLinesEx(inner, roundness, Segments(radius), outline, C(outlineColor));
        }
        else Raylib.DrawRectangleLinesEx(rect, outline, C(outlineColor));
    }

    private void DrawPicture(in DrawCommand cmd)
    {
        if (cmd.Size.X <= 0 || cmd.Size.Y <= 0) return;
        Texture2D tex;
        if (cmd.Texture == null)
        {
            // With no texture, Raylib's 1 x 1 white default texture stands in, so a plain colour
            // goes through the same fill code as a picture.
            tex = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        else if (_textures.Get(cmd.Texture) is { } t) tex = t;
        else
        {
            DrawPlaceholder(cmd.Position, cmd.Size, cmd.CornerRadius);
            return;
        }
        var amount = cmd.Fill == FillMethod.None ? 1f : Math.Clamp(cmd.FillAmount, 0f, 1f);
        if (amount <= 0f) return;
        var tint = C(cmd.Color);
        float tw = tex.Width, th = tex.Height;
        var pos = cmd.Position;
        var size = cmd.Size;
        switch (cmd.Fill)
        {
            case FillMethod.Horizontal:
            {
                // Source and target are cut by the same fraction, so the picture is cropped rather
                // than squeezed. A quarter fill from the end on a 200 wide box has u0 = 0.75 and
                // draws 50 units starting at 150.
                var u0 = cmd.FillFromEnd ? 1f - amount : 0f;
                Raylib.DrawTexturePro(tex, new Rectangle(u0 * tw, 0, amount * tw, th),
                    new Rectangle(pos.X + u0 * size.X, pos.Y, amount * size.X, size.Y), Vector2.Zero, 0, tint);
                break;
            }
            case FillMethod.Vertical:
            {
                // Fills upwards from the bottom, or downwards from the top when from the end.
                var v0 = cmd.FillFromEnd ? 0f : 1f - amount;
                Raylib.DrawTexturePro(tex, new Rectangle(0, v0 * th, tw, amount * th),
                    new Rectangle(pos.X, pos.Y + v0 * size.Y, size.X, amount * size.Y), Vector2.Zero, 0, tint);
                break;
            }
            // A full radial fill drops to the default case and is drawn as one plain rectangle.
            case FillMethod.Radial when amount < 1f:
                DrawRadial(tex, pos, size, amount, cmd.FillFromEnd, tint);
                break;
            default:
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tw, th), new Rectangle(pos.X, pos.Y, size.X, size.Y), Vector2.Zero, 0, tint);
                break;
        }
    }

    private static void DrawRadial(Texture2D tex, Vector2 pos, Vector2 size, float amount, bool ccw, Color tint)
    {
        // A clockwise quarter gives (0.5, 0), (1, 0) and (1, 0.5), which make two triangles with
        // the centre.
        var pts = RadialFill.EdgePoints(amount, ccw);
        if (pts.Count < 2) return;
        var centre = new Vector2(0.5f);
        // Begin resets the batch texture when the mode changes, so bind the texture after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i + 1 < pts.Count; i++)
        {
            Vector2 a = pts[i], b = pts[i + 1];
            // Front faces are counter-clockwise on screen; order each triangle to face the viewer.
            var cross = (a.X - centre.X) * (b.Y - centre.Y) - (a.Y - centre.Y) * (b.X - centre.X);
            // Clockwise sweeps give a positive cross product with y down, so their points are
            // swapped; counter-clockwise ones already have the right order.
            if (cross > 0) (a, b) = (b, a);
            Vertex(centre, pos, size);
            Vertex(a, pos, size);
            Vertex(b, pos, size);
        }
        Rlgl.SetTexture(0);
        Rlgl.End();
    }

    /// <summary>
    /// The same 0..1 point serves as texture coordinate and as place in the box, so a partial fill
    /// shows the picture uncropped in scale. The coordinate must be set first because the vertex
    /// call records the current one.
    /// </summary>
    private static void Vertex(Vector2 uv, Vector2 pos, Vector2 size)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(pos.X + uv.X * size.X, pos.Y + uv.Y * size.Y);
    }

    private void DrawPlaceholder(Vector2 pos, Vector2 size, float radius)
    {
        DrawRect(pos, size, radius, PlaceholderFill, 0, default);
        var m = MathF.Min(size.X, size.Y);
        var inset = m * 0.3f;
        // The cross sits in a centred square: for 100 x 60, m is 60 and the inset 18, so it runs
        // from (38, 18) to (62, 42) relative to pos.
        var a = pos + new Vector2((size.X - m) / 2 + inset, (size.Y - m) / 2 + inset);
        var b = a + new Vector2(m - 2 * inset);
        var thick = MathF.Max(2f, m * 0.04f);
        Raylib.DrawLineEx(a, b, thick, C(PlaceholderMark));
        Raylib.DrawLineEx(new Vector2(b.X, a.Y), new Vector2(a.X, b.Y), thick, C(PlaceholderMark));
    }

    private void DrawText(string? text, Vector2 pos, float em, Color32 color)
    {
        if (string.IsNullOrEmpty(text) || em <= 0 || color.A == 0) return;
        var tint = C(color);
        var chain = _fonts.Text;
        if (_text.Count == 0)
        {
            var font = Raylib.GetFontDefault();
            var x0 = pos.X;
            foreach (var rune in text.EnumerateRunes())
            {
                // Without any atlas each rune moves x by the same share of em, since no font file
                // is there to give widths.
                Raylib.DrawTextCodepoint(font, rune.Value, new Vector2(x0, pos.Y), em, tint);
                x0 += FontChain.BuiltInAdvance * em;
            }
            return;
        }
        // One baseline is shared by the whole run, so letters from fonts with different ascenders
        // still line up.
        var baseline = pos.Y + chain.Baseline(em);
        var x = pos.X;
        foreach (var rune in text.EnumerateRunes())
        {
            if (FontChain.IsControl(rune.Value)) continue;
            var (f, cp) = chain.Glyph(rune.Value);
            var atlas = Atlas(f);
            var advance = atlas.File.Advance(cp) * em;
            // A space only advances x; it must not reach the missing-letter box below.
            if (cp != ' ')
            {
                if (atlas.TryGlyph(cp, out var index))
                {
                    // Steps back from the baseline by this font's own ascender: 900 of 1000 units
                    // at em 20 puts the top 18 above it.
                    var top = baseline - em * atlas.File.Ascender / atlas.File.UnitsPerEm;
                    DrawGlyph(atlas, index, new Vector2(x, top), em * atlas.File.LineFactor, tint);
                }
                else
                {
                    // No font has this letter, nor a replacement glyph: a crossed box, never a wrong letter or a blank.
                    var h = em * 0.7f;
                    // At em 20 and advance 12 the box is 8.4 wide and starts 1.8 in, centred in
                    // the advance.
                    var w = MathF.Max(em * 0.4f, advance * 0.7f);
                    var box = new Rectangle(x + (advance - w) / 2f, baseline - h, w, h);
                    var line = MathF.Max(1f, em * 0.06f);
                    Raylib.DrawRectangleLinesEx(box, line, tint);
                    Raylib.DrawLineEx(new Vector2(box.X, box.Y), new Vector2(box.X + box.Width, box.Y + box.Height), line, tint);
                    Raylib.DrawLineEx(new Vector2(box.X + box.Width, box.Y), new Vector2(box.X, box.Y + box.Height), line, tint);
                }
            }
            x += advance;
        }
    }

    /// <summary>
    /// The callers pass em times the line factor as drawSize, and glyph offsets are counted from
    /// the top of the line, not the baseline.
    /// </summary>
    private static void DrawGlyph(GlyphAtlas atlas, int index, Vector2 lineTop, float drawSize, Color tint)
    {
        var font = atlas.Font;
        var scale = drawSize / atlas.BaseSize;
        var g = font.Glyphs[index];
        var rec = font.Recs[index];
        if (rec.Width <= 0 || rec.Height <= 0) return;
        float pad = font.GlyphPadding;
        // Source and target both grow by the atlas padding, so smoothed edges are kept without
        // changing the letter's size or place.
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(lineTop.X + (g.OffsetX - pad) * scale, lineTop.Y + (g.OffsetY - pad) * scale,
            (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0, tint);
    }

    private void DrawIcon(int glyph, Vector2 pos, Vector2 size, float em, Color32 color)
    {
        if (color.A == 0) return;
        // Without a font size the icon fits the shorter side of its box.
        if (em <= 0) em = MathF.Min(size.X, size.Y);
        var centre = pos + size / 2f;
        if (_icons != null && _icons.TryGlyph(glyph, out var index))
        {
            var file = _icons.File;
            // Centring uses the glyph's advance and line height, not its visible outline.
            var width = file.Advance(glyph) * em;
            var height = em * file.LineFactor;
            DrawGlyph(_icons, index, new Vector2(centre.X - width / 2f, centre.Y - height / 2f), height, C(color));
            return;
        }
        var s = em * 0.7f;
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(centre.X - s / 2, centre.Y - s / 2, s, s), 0.3f, 6, MathF.Max(1f, em * 0.06f), C(color));
    }

    private PixelRect ToPixels(Vector2 pos, Vector2 size)
    {
        var a = _viewport.ToScreen(pos);
        var b = _viewport.ToScreen(pos + size);
        // Rounds outwards so that a partly covered pixel stays inside the clip: 10.4 to 20.2
        // becomes 10 to 21, a width of 11.
        var x0 = (int)MathF.Floor(MathF.Min(a.X, b.X));
        var y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y));
        var x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X));
        var y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y));
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    private void PushClip(Vector2 pos, Vector2 size)
    {
        var r = _clips.Push(ToPixels(pos, size));
        Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
    }

    /// <summary>The window pixels an area of the canvas covers, widened to whole pixels.</summary>
    public static PixelRect AreaPixels(Quorvane.Ui.Rect area, CanvasViewport viewport)
    {
        var a = viewport.ToScreen(new Vector2(area.X, area.Y));
        var b = viewport.ToScreen(new Vector2(area.XMax, area.YMax));
        // Goes one pixel further on each side than ToPixels: 10.4 to 20.2 becomes 9 to 22, a width
        // of 13.
        var x0 = (int)MathF.Floor(MathF.Min(a.X, b.X)) - 1;
        var y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y)) - 1;
        var x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X)) + 1;
        var y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y)) + 1;
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    private void PopClip()
    {
        // Ignores a pop that has no matching push in the list.
        if (_clips.Depth <= _baseClips) return;
        // Pop hands back the clip that applies again, which has to be set anew because Raylib
        // holds a single scissor rectangle; null means no clip is left.
        if (_clips.Pop() is { } r) Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
        else Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        foreach (var a in _text) a.Dispose();
        _icons?.Dispose();
        _textures.Dispose();
    }
}
