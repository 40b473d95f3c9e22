using System.Numerics;
using Quorvane.Ui.Rendering;

namespace Quorvane.Ui;

/// <summary>
/// Where a graphic draws: the element's transform broken into a draw-space origin, scale and rotation
/// (draw space is the renderer's: y down from the canvas top). Passed by reference, never stored.
/// </summary>
public struct DrawContext
{
    public DrawList List;
    /// <summary>The element's pivot in draw space.</summary>
    public Vector2 Origin;
    public Vector2 Scale;
    /// <summary>Draw rotation in degrees (clockwise on screen).</summary>
    public float Rotation;
    /// <summary>Inherited opacity.</summary>
    public float Alpha;
    public Element Element;
    public ITextMeasurer Measurer;

    /// <summary>Fills in a command's geometry for a rect given in the element's local space (y up).</summary>
    public readonly void Place(ref DrawCommand c, in Rect local)
    {
        c.Position = new Vector2(Origin.X + local.X * Scale.X, Origin.Y - local.YMax * Scale.Y);
        c.Size = new Vector2(local.Width * Scale.X, local.Height * Scale.Y);
        c.Origin = Origin;
        c.Rotation = Rotation;
        c.Source = Element;
    }

    /// <summary>Draw-space point of a local point (ignoring rotation, which the command carries).</summary>
    public readonly Vector2 Point(float localX, float localY) => new(Origin.X + localX * Scale.X, Origin.Y - localY * Scale.Y);
}

/// <summary>A part that draws. Its colour is tinted by control states and faded by the element's alpha.</summary>
public abstract class Graphic : Component
{
    private Color32 _color = Color32.White;

    public Color32 Color { get => _color; set { if (_color != value) { _color = value; Element?.MarkLayoutDirty(); } } }

    /// <summary>Whether the pointer hits this graphic (and so is blocked by it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplier set by a control's state (pressed, disabled); white leaves the colour as it is.</summary>
    public Color32 StateTint { get; set; } = Color32.White;

    protected internal override bool WantsUpdate => false;

    /// <summary>The colour to draw with: colour x state tint x inherited alpha.</summary>
    protected Color32 EffectiveColor(Color32 color, float alpha)
    {
        var t = StateTint;
        return new Color32((byte)(color.R * t.R / 255), (byte)(color.G * t.G / 255), (byte)(color.B * t.B / 255),
            (byte)Math.Clamp((int)MathF.Round(color.A * t.A / 255f * alpha), 0, 255));
    }

    /// <summary>Adds this graphic's commands.</summary>
    protected internal abstract void Draw(ref DrawContext ctx);
}

/// <summary>A filled (optionally rounded and outlined) rectangle.</summary>
public sealed class Panel : Graphic
{
    public float CornerRadius { get; set; }
    public float OutlineWidth { get; set; }
    public Color32 OutlineColor { get; set; } = Color32.White;

    protected internal override void Draw(ref DrawContext ctx)
    {
        var fill = EffectiveColor(Color, ctx.Alpha);
        var outline = EffectiveColor(OutlineColor, ctx.Alpha);
        if (fill.A == 0 && (OutlineWidth <= 0 || outline.A == 0)) return;
        ref var c = ref ctx.List.Add(DrawKind.Rect);
        ctx.Place(ref c, Element.LocalRect);
        c.Color = fill;
        var s = MathF.Min(ctx.Scale.X, ctx.Scale.Y);
        c.CornerRadius = CornerRadius * s;
        c.OutlineWidth = OutlineWidth * s;
        c.OutlineColor = outline;
    }
}

/// <summary>A glyph of the icon font centred in the element.</summary>
public sealed class IconGlyph : Graphic
{
    public IconGlyph() => RaycastTarget = false;

    /// <summary>Code point in the icon font (see <see cref="Icons"/>).</summary>
    public int Glyph { get; set; }

    /// <summary>Glyph size; 0 fits the smaller side of the rect.</summary>
    public float FontSize { get; set; }

    protected internal override void Draw(ref DrawContext ctx)
    {
        if (Glyph == 0) return;
        var col = EffectiveColor(Color, ctx.Alpha);
        if (col.A == 0) return;
        var r = Element.LocalRect;
        ref var c = ref ctx.List.Add(DrawKind.Icon);
        ctx.Place(ref c, r);
        c.Color = col;
        c.Glyph = Glyph;
        c.FontSize = (FontSize > 0 ? FontSize : MathF.Min(r.Width, r.Height)) * ctx.Scale.Y;
    }
}
