using System.Numerics;

namespace Quorvane.Ui.Rendering;

/// <summary>What a draw command draws.</summary>
public enum DrawKind : byte
{
    /// <summary>A filled rectangle (with optional corner radius and outline).</summary>
    Rect,
    /// <summary>A picture: <see cref="DrawCommand.Texture"/> drawn into the rect, tinted, with a fill amount.</summary>
    Texture,
    /// <summary>One run of text of one colour and size at a baseline-free top-left origin.</summary>
    Text,
    /// <summary>One glyph of the icon font, centred in the rect.</summary>
    Icon,
    /// <summary>Starts clipping to the rect (nested clips intersect).</summary>
    ClipPush,
    /// <summary>Ends the innermost clip.</summary>
    ClipPop,
}

/// <summary>How an image's fill amount cuts it.</summary>
public enum FillMethod : byte { None, Horizontal, Vertical, Radial }

/// <summary>RGBA colour, 8 bits a channel.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static Color32 FromHex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);
    public Color32 WithAlpha(float alpha) => this with { A = (byte)Math.Clamp((int)MathF.Round(A * alpha), 0, 255) };
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Transparent = new(0, 0, 0, 0);
}

/// <summary>
/// One command of the draw list. Positions are in canvas units (1080 x 1920 layout), already
/// transformed: <see cref="Position"/> is the rect's top-left corner before rotation,
/// <see cref="Rotation"/> (degrees) turns it about <see cref="Origin"/> (canvas units).
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Vector2 Position;
    public Vector2 Size;
    public Vector2 Origin;
    public float Rotation;
    public Color32 Color;
    public float CornerRadius;
    public float OutlineWidth;
    public Color32 OutlineColor;
    /// <summary>Text of a Text command; null otherwise.</summary>
    public string? Text;
    /// <summary>Font size in canvas units for Text and Icon.</summary>
    public float FontSize;
    /// <summary>Icon glyph code point for Icon.</summary>
    public int Glyph;
    /// <summary>Picture handle for Texture (see <see cref="ITextureSource"/>).</summary>
    public ITextureHandle? Texture;
    public FillMethod Fill;
    /// <summary>0..1 part of the picture shown with <see cref="Fill"/>.</summary>
    public float FillAmount;
    /// <summary>Whether the fill starts at the far edge (right, top, or counter-clockwise).</summary>
    public bool FillFromEnd;
    /// <summary>Element that emitted the command (tests read it back); may be null.</summary>
    public object? Source;
}

/// <summary>A picture the renderer can draw; the desktop uploads the pixels on first use.</summary>
public interface ITextureHandle
{
    int Width { get; }
    int Height { get; }
    /// <summary>RGBA8 pixels, row by row from the top; null for a placeholder that failed to load.</summary>
    ReadOnlyMemory<byte> Pixels { get; }
    /// <summary>Bumped when the pixels change so the renderer re-uploads.</summary>
    int Version { get; }
}

/// <summary>Measures text so that layout (wrapping, ellipsis, alignment) can run without a window.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of <paramref name="text"/> (one line) at <paramref name="fontSize"/> canvas units.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Height of one line at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// The per-frame list of commands. Reused frame to frame: <see cref="Clear"/> keeps the storage,
/// so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    private int[] _versions = [];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => _items.AsSpan(0, Count);

    public ref DrawCommand this[int index] => ref _items[index];

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    /// <summary>Makes this list a copy of <paramref name="other"/>, noting the picture versions it shows now.</summary>
    public void CopyFrom(DrawList other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (_items.Length < other.Count) _items = new DrawCommand[other._items.Length];
        if (_versions.Length < other.Count) _versions = new int[_items.Length];
        Array.Clear(_items, 0, Count);
        other._items.AsSpan(0, other.Count).CopyTo(_items);
        Count = other.Count;
        for (var i = 0; i < Count; i++) _versions[i] = _items[i].Texture?.Version ?? 0;
    }

    /// <summary>
    /// True when <paramref name="snapshot"/> (filled by <see cref="CopyFrom"/>) draws the same picture as this
    /// list: the same commands with the same values, and every picture still at the version it had then.
    /// Which element emitted a command does not count.
    /// </summary>
    public bool SamePictureAs(DrawList snapshot) => ChangedArea(snapshot) is { Width: 0 };

    /// <summary>
    /// Where this list paints differently from <paramref name="snapshot"/> (filled by <see cref="CopyFrom"/>), in
    /// canvas draw space (y down): an empty rect when nothing differs, null when the lists differ in shape
    /// (commands added, removed, of other kinds, or clips moved) and the whole picture must be drawn again.
    /// </summary>
    public Rect? ChangedArea(DrawList snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (Count != snapshot.Count) return null;
        var any = false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < Count; i++)
        {
            ref readonly var a = ref _items[i];
            ref readonly var b = ref snapshot._items[i];
            if (a.Kind != b.Kind) return null;
            if (Same(in a, in b, snapshot._versions[i])) continue;
            if (a.Kind is DrawKind.ClipPush or DrawKind.ClipPop) return null;
            foreach (var r in (ReadOnlySpan<Rect>)[Bounds(in a), Bounds(in b)])
            {
                x0 = MathF.Min(x0, r.X); y0 = MathF.Min(y0, r.Y);
                x1 = MathF.Max(x1, r.XMax); y1 = MathF.Max(y1, r.YMax);
            }
            any = true;
        }
        return any ? new Rect(x0, y0, x1 - x0, y1 - y0) : default(Rect);
    }

    private static bool Same(in DrawCommand a, in DrawCommand b, int versionThen)
    {
        if (a.Position != b.Position || a.Size != b.Size || a.Color != b.Color) return false;
        if (a.Origin != b.Origin || a.Rotation != b.Rotation || a.CornerRadius != b.CornerRadius) return false;
        if (a.OutlineWidth != b.OutlineWidth || a.OutlineColor != b.OutlineColor || a.FontSize != b.FontSize || a.Glyph != b.Glyph) return false;
        if (a.Fill != b.Fill || a.FillAmount != b.FillAmount || a.FillFromEnd != b.FillFromEnd) return false;
        if (!ReferenceEquals(a.Text, b.Text) && !string.Equals(a.Text, b.Text, StringComparison.Ordinal)) return false;
        if (!ReferenceEquals(a.Texture, b.Texture)) return false;
        return a.Texture == null || a.Texture.Version == versionThen;
    }

    /// <summary>Edge smoothing beyond a command's rect, in canvas units.</summary>
    public const float BoundsMargin = 3f;

    /// <summary>
    /// The area a command can paint, in canvas draw space (y down): its rect turned by its rotation, widened
    /// for edge smoothing, glyph overhang and icons drawn larger than their rect.
    /// </summary>
    public static Rect Bounds(in DrawCommand c)
    {
        var pos = c.Position;
        var size = c.Size;
        var margin = BoundsMargin;
        if (c.Kind == DrawKind.Icon)
        {
            var side = MathF.Max(MathF.Max(size.X, size.Y), c.FontSize * 1.5f);
            pos += size / 2f - new Vector2(side / 2f);
            size = new Vector2(side);
        }
        else if (c.Kind == DrawKind.Text) margin += c.FontSize * 0.3f;
        var r = new Rect(pos.X - margin, pos.Y - margin, size.X + 2 * margin, size.Y + 2 * margin);
        if (c.Rotation == 0f) return r;
        var turn = Matrix3x2.CreateRotation(c.Rotation * MathF.PI / 180f, c.Origin);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in (ReadOnlySpan<Vector2>)[r.Min, new Vector2(r.XMax, r.Y), r.Max, new Vector2(r.X, r.YMax)])
        {
            var p = Vector2.Transform(corner, turn);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }
}
