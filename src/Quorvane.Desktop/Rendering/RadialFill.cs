using System.Numerics;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// The outline of a radial (pie) fill of a rectangle: starts at the top centre and sweeps
/// clockwise (or counter-clockwise) by the fill amount, following the rectangle's edge.
/// </summary>
public static class RadialFill
{
    /// <summary>
    /// Points on the edge of the unit square (0..1, y down), in sweep order; with the centre they
    /// form a triangle fan. Empty for no fill.
    /// </summary>
    public static List<Vector2> EdgePoints(float amount, bool counterClockwise)
    {
        var pts = new List<Vector2>();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return pts;
        var sweep = amount * MathF.Tau;
        // Always put a point at every square corner inside the sweep so the fan hugs the edge.
        const int steps = 8;
        for (var i = 0; i <= steps; i++)
        {
            var a = Math.Min(sweep, i * MathF.Tau / steps);
            pts.Add(OnSquare(a, counterClockwise));
            if (a >= sweep) break;
        }
        if (pts.Count > 0 && pts[^1] != OnSquare(sweep, counterClockwise)) pts.Add(OnSquare(sweep, counterClockwise));
        return pts;
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> (0 = up) meets the unit square.</summary>
    public static Vector2 OnSquare(float angle, bool counterClockwise)
    {
        var dir = new Vector2(MathF.Sin(angle) * (counterClockwise ? -1 : 1), -MathF.Cos(angle));
        var m = MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        var p = dir / m * 0.5f + new Vector2(0.5f);
        return new Vector2(MathF.Round(p.X, 5), MathF.Round(p.Y, 5));
    }
}
