namespace Quorvane.Desktop.Rendering;

/// <summary>An axis-aligned rectangle in whole pixels.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.Width, b.X + b.Width);
        var y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>Nested clip rectangles: each push intersects with the one around it.</summary>
public sealed class ClipStack
{
    private readonly Stack<PixelRect> _stack = new();

    public int Depth => _stack.Count;

    /// <summary>The clip in force, or null when nothing clips.</summary>
    public PixelRect? Current => _stack.Count > 0 ? _stack.Peek() : null;

    public PixelRect Push(PixelRect rect)
    {
        var r = _stack.Count > 0 ? PixelRect.Intersect(_stack.Peek(), rect) : rect;
        _stack.Push(r);
        return r;
    }

    /// <summary>Ends the innermost clip; an unmatched pop is ignored. Returns the clip now in force.</summary>
    public PixelRect? Pop()
    {
        if (_stack.Count > 0) _stack.Pop();
        return Current;
    }

    public void Clear() => _stack.Clear();
}
