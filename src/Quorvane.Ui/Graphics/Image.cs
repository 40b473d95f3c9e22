using Quorvane.Ui.Rendering;

namespace Quorvane.Ui;

/// <summary>
/// A picture stretched over the element, tinted by its colour, optionally cut by a fill amount.
/// Without a texture it draws a solid box of its colour.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public ITextureHandle? Texture { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Part shown (0..1) when <see cref="FillMethod"/> is set.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set { value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); if (_fillAmount != value) { _fillAmount = value; Element?.MarkLayoutDirty(); } }
    }

    /// <summary>Fill from the far edge (right, top) or counter-clockwise.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>Rounded corners (drawn by the renderer as a clipped rect for pictures).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keeps the picture's aspect ratio, fitting it inside the rect.</summary>
    public bool PreserveAspect { get; set; }

    protected internal override void Draw(ref DrawContext ctx)
    {
        var col = EffectiveColor(Color, ctx.Alpha);
        if (col.A == 0) return;
        if (FillMethod != FillMethod.None && _fillAmount <= 0f) return;
        var r = Element.LocalRect;
        if (PreserveAspect && Texture is { Width: > 0, Height: > 0 } tex)
        {
            var aspect = (float)tex.Width / tex.Height;
            var w = r.Width; var h = r.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            r = new Rect(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
        }
        ref var c = ref ctx.List.Add(DrawKind.Texture);
        ctx.Place(ref c, r);
        c.Color = col;
        c.Texture = Texture;
        c.Fill = FillMethod;
        c.FillAmount = _fillAmount;
        c.FillFromEnd = FillFromEnd;
        c.CornerRadius = CornerRadius * MathF.Min(ctx.Scale.X, ctx.Scale.Y);
    }
}

/// <summary>An RGBA picture held in memory.</summary>
public sealed class Texture : ITextureHandle
{
    private byte[] _pixels;

    /// <summary>Wraps <paramref name="rgba"/> (width x height x 4 bytes, rows from the top).</summary>
    public Texture(int width, int height, byte[] rgba)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length != 0 && rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Width = width; Height = height; _pixels = rgba;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public ReadOnlyMemory<byte> Pixels => _pixels;
    public int Version { get; private set; } = 1;

    /// <summary>True for a picture without pixels (the renderer draws a neutral box).</summary>
    public bool IsPlaceholder => _pixels.Length == 0;

    /// <summary>A picture that stands in until the real one arrives (or when it failed).</summary>
    public static Texture Placeholder(int width = 64, int height = 64) => new(width, height, []);

    /// <summary>A one-colour picture.</summary>
    public static Texture Solid(int width, int height, Color32 c)
    {
        var px = new byte[width * height * 4];
        for (var i = 0; i < px.Length; i += 4) { px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A; }
        return new Texture(width, height, px);
    }

    /// <summary>Replaces the pixels (a finished download); renderers re-upload on the new version.</summary>
    public void Set(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Width = width; Height = height; _pixels = rgba;
        Version++;
    }
}
