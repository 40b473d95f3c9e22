using System.Numerics;

namespace Quorvane.Ui;

/// <summary>An axis-aligned rectangle, y growing upward (<see cref="Y"/> is the bottom edge).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public bool Overlaps(in Rect o) => X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public Rect Intersect(in Rect o)
    {
        var x0 = MathF.Max(X, o.X); var y0 = MathF.Max(Y, o.Y);
        var x1 = MathF.Min(XMax, o.XMax); var y1 = MathF.Min(YMax, o.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>Anchor presets for <see cref="Element.Place"/>: where in the parent the element is pinned.</summary>
public enum Anchor
{
    TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight,
    /// <summary>Full width along the top edge.</summary>
    StretchTop,
    /// <summary>Full width along the bottom edge.</summary>
    StretchBottom,
    /// <summary>Full width through the middle.</summary>
    StretchMiddle,
    /// <summary>Full height along the left edge.</summary>
    StretchLeft,
    /// <summary>Full height along the right edge.</summary>
    StretchRight,
    /// <summary>Full height through the centre.</summary>
    StretchCenter,
    /// <summary>Fills the parent.</summary>
    Fill,
}
