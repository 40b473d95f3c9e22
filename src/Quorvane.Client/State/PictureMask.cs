using Quorvane.Ui;

namespace Quorvane.Client.State;

/// <summary>Rounds a picture's corners in its own pixels (the renderer draws pictures as plain rectangles).</summary>
public static class PictureMask
{
    /// <summary>
    /// A copy of <paramref name="source"/> whose pixels outside a rounded rectangle are transparent, with a soft
    /// edge; <paramref name="radiusFraction"/> is the corner radius over the shorter side (0.5 gives a circle or a pill).
    /// </summary>
    public static Texture Round(Texture source, float radiusFraction)
    {
        ArgumentNullException.ThrowIfNull(source);
        int w = source.Width, h = source.Height;
        if (source.Pixels.IsEmpty || w <= 0 || h <= 0) return source;
        var px = source.Pixels.ToArray();
        var r = Math.Clamp(radiusFraction, 0, 0.5f) * Math.Min(w, h);
        if (r < 0.5f) return new Texture(w, h, px);
        for (var y = 0; y < h; y++)
        {
            var cy = y + 0.5f;
            var dy = MathF.Max(0, MathF.Max(r - cy, cy - (h - r)));
            for (var x = 0; x < w; x++)
            {
                var cx = x + 0.5f;
                var dx = MathF.Max(0, MathF.Max(r - cx, cx - (w - r)));
                if (dx == 0 && dy == 0) continue;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var coverage = Math.Clamp(r - d + 0.5f, 0, 1);
                var o = (y * w + x) * 4 + 3;
                px[o] = (byte)(px[o] * coverage);
            }
        }
        return new Texture(w, h, px);
    }
}
