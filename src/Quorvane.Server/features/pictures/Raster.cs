/*
 * Draws into one RGBA byte array that the operations share, stored row by row from the top, four
 * bytes a pixel. Fill sets each pixel and makes it opaque; Circle, Ring, RoundRect and Polygon
 * turn their geometry into an inside test plus a bounding box for Shape, which blends the colour
 * in, and Star builds points for Polygon. Shape leaves alpha alone and a new array is all zero, so
 * without an earlier Fill the shapes stay transparent. Later calls paint over earlier ones.
 */
using StbImageWriteSharp;

namespace Quorvane.Server.Features.Pictures;

/// <summary>A small RGBA canvas for the generated shop and news pictures: gradients and shapes with smooth edges.</summary>
public sealed class Raster
{
    public Raster(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public readonly record struct Rgb(byte R, byte G, byte B)
    {
        public static Rgb Hex(int v) => new((byte)(v >> 16), (byte)(v >> 8), (byte)v);

        public Rgb Mix(Rgb o, double t) => new(Lerp(R, o.R, t), Lerp(G, o.G, t), Lerp(B, o.B, t));

        public Rgb Scale(double f) => new(Clamp(R * f), Clamp(G * f), Clamp(B * f));

        private static byte Lerp(byte a, byte b, double t) => Clamp(a + (b - a) * t);

        /// <summary>
        /// Rounds and limits before narrowing, so a Scale above 1 stops at full brightness instead
        /// of wrapping: 200 * 1.5 = 300 becomes 255.
        /// </summary>
        private static byte Clamp(double v) => (byte)Math.Clamp(Math.Round(v), 0, 255);
    }

    /// <summary>Fills every pixel with <paramref name="colour"/>(u, v), u and v from 0 to 1 (v downward).</summary>
    public void Fill(Func<double, double, Rgb> colour)
    {
        ArgumentNullException.ThrowIfNull(colour);
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                // Samples at the pixel's centre: with Width 4, u takes 0.125, 0.375, 0.625 and
                // 0.875, never exactly 0 or 1.
                var c = colour((x + 0.5) / Width, (y + 0.5) / Height);
                var o = (y * Width + x) * 4;
                Pixels[o] = c.R; Pixels[o + 1] = c.G; Pixels[o + 2] = c.B; Pixels[o + 3] = 255;
            }
    }

    /// <summary>
    /// Paints <paramref name="colour"/> with <paramref name="opacity"/> where <paramref name="inside"/>(x, y) holds,
    /// x and y in pixels; 3 x 3 samples a pixel smooth the edges. Only the bounding box is visited.
    /// </summary>
    public void Shape(Func<double, double, bool> inside, Rgb colour, double opacity = 1, (int X0, int Y0, int X1, int Y1)? box = null)
    {
        ArgumentNullException.ThrowIfNull(inside);
        var (x0, y0, x1, y1) = box ?? (0, 0, Width, Height);
        // Clips the box to the canvas, so a shape may hang over the edge without indexing outside
        // Pixels; x1 and y1 are exclusive.
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(Width, x1); y1 = Math.Min(Height, y1);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                // Pixels wholly inside or outside (all four corners agree) skip the edge samples.
                var corners = (inside(x, y) ? 1 : 0) + (inside(x + 1, y) ? 1 : 0) + (inside(x, y + 1) ? 1 : 0) + (inside(x + 1, y + 1) ? 1 : 0);
                var hits = corners == 4 ? 9 : 0;
                if (corners is > 0 and < 4)
                    for (var sy = 0; sy < 3; sy++)
                        for (var sx = 0; sx < 3; sx++)
                            if (inside(x + (sx + 0.5) / 3, y + (sy + 0.5) / 3)) hits++;
                if (hits == 0) continue;
                // The share of the nine samples that hit scales the opacity: 3 hits at opacity 0.6
                // blend in 20 percent of the colour.
                var a = opacity * hits / 9.0;
                var o = (y * Width + x) * 4;
                Pixels[o] = (byte)(Pixels[o] + (colour.R - Pixels[o]) * a);
                Pixels[o + 1] = (byte)(Pixels[o + 1] + (colour.G - Pixels[o + 1]) * a);
                Pixels[o + 2] = (byte)(Pixels[o + 2] + (colour.B - Pixels[o + 2]) * a);
            }
    }

    /// <summary>
    /// The box is widened because the int casts cut off fractions and the upper bounds are
    /// exclusive: cx 10 and r 3 visit columns 6 to 14.
    /// </summary>
    public void Circle(double cx, double cy, double r, Rgb colour, double opacity = 1) =>
        Shape((x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r, colour, opacity,
            ((int)(cx - r - 1), (int)(cy - r - 1), (int)(cx + r + 2), (int)(cy + r + 2)));

    public void Ring(double cx, double cy, double r, double width, Rgb colour, double opacity = 1) =>
        Shape((x, y) =>
        {
            var d = Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            return d <= r && d >= r - width;
        }, colour, opacity, ((int)(cx - r - 1), (int)(cy - r - 1), (int)(cx + r + 2), (int)(cy + r + 2)));

    public void RoundRect(double x0, double y0, double x1, double y1, double radius, Rgb colour, double opacity = 1) =>
        Shape((x, y) =>
        {
            // How far the point lies beyond the rectangle inset by radius, zero in the middle, so
            // the circle test shapes the corners: with x0 = y0 = 0 and radius 10, (4, 2) gives 6
            // and 8, and 36 + 64 = 100 just passes.
            var dx = Math.Max(0, Math.Max(x0 + radius - x, x - (x1 - radius)));
            var dy = Math.Max(0, Math.Max(y0 + radius - y, y - (y1 - radius)));
            return x >= x0 && x <= x1 && y >= y0 && y <= y1 && dx * dx + dy * dy <= radius * radius;
        }, colour, opacity, ((int)x0 - 1, (int)y0 - 1, (int)x1 + 2, (int)y1 + 2));

    /// <summary>A filled polygon (even-odd rule).</summary>
    public void Polygon(IReadOnlyList<(double X, double Y)> points, Rgb colour, double opacity = 1)
    {
        ArgumentNullException.ThrowIfNull(points);
        // Min and Max throw on an empty list, so at least one point is needed.
        var minX = points.Min(p => p.X); var maxX = points.Max(p => p.X);
        var minY = points.Min(p => p.Y); var maxY = points.Max(p => p.Y);
        Shape((x, y) =>
        {
            var inside = false;
            for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
            {
                var (xi, yi) = points[i];
                var (xj, yj) = points[j];
                // Flips for each edge crossed to the right of the point. The first test skips
                // horizontal edges, so the division by yj - yi never meets zero.
                if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
            }
            return inside;
        }, colour, opacity, ((int)minX - 1, (int)minY - 1, (int)maxX + 2, (int)maxY + 2));
    }

    /// <summary>A star with <paramref name="points"/> tips.</summary>
    public void Star(double cx, double cy, double outer, double inner, int points, Rgb colour, double opacity = 1, double turn = -Math.PI / 2)
    {
        var list = new List<(double, double)>();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Tips and notches alternate at equal steps, 36 degrees for 5 points; y grows
            // downward, so the default turn puts the first tip at the top.
            var a = turn + i * Math.PI / points;
            list.Add((cx + r * Math.Cos(a), cy + r * Math.Sin(a)));
        }
        Polygon(list, colour, opacity);
    }

    public byte[] EncodePng()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(Pixels, Width, Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
