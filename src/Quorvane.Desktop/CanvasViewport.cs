using System.Numerics;

namespace Quorvane.Desktop;

/// <summary>Where the fixed layout canvas sits in a window of any size: uniform scale, centred, bars on the long side.</summary>
public readonly record struct CanvasViewport(float Scale, Vector2 Offset, Vector2 CanvasSize)
{
    public const float CanvasWidth = 1080;
    public const float CanvasHeight = 1920;

    public static CanvasViewport Fit(int windowWidth, int windowHeight) =>
        Fit(windowWidth, windowHeight, new Vector2(CanvasWidth, CanvasHeight));

    public static CanvasViewport Fit(int windowWidth, int windowHeight, Vector2 canvas)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = MathF.Min(w / canvas.X, h / canvas.Y);
        var offset = new Vector2((w - canvas.X * scale) / 2f, (h - canvas.Y * scale) / 2f);
        return new CanvasViewport(scale, offset, canvas);
    }

    /// <summary>Canvas size on screen, in window pixels.</summary>
    public Vector2 ScreenSize => CanvasSize * Scale;

    public Vector2 ToScreen(Vector2 canvas) => Offset + canvas * Scale;

    /// <summary>Window pixel to canvas units; null outside the canvas (on the letterbox bars).</summary>
    public Vector2? ToCanvas(Vector2 screen)
    {
        var c = (screen - Offset) / Scale;
        if (c.X < 0 || c.Y < 0 || c.X > CanvasSize.X || c.Y > CanvasSize.Y) return null;
        return c;
    }
}
