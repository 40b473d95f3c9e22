namespace Quorvane.Server.Features.Sportsbook;

/// <summary>
/// Regions by their ISO 3166 code, drawn as their flag. Letter badges made from a name's first letters
/// misread ("DE" for Denmark reads as Germany), so a known region never gets one.
/// </summary>
public static class RegionFlags
{
    private readonly record struct Rgb(byte R, byte G, byte B);

    /// <summary>Colour of the flag at (x, y), both 0..1 from the upper-left corner; aspect is width / height.</summary>
    private delegate Rgb Painter(double x, double y, double aspect);

    private static readonly Rgb White = new(255, 255, 255);

    private sealed record Flag(string? Code, Painter Paint);

    private static readonly Dictionary<string, Flag> ByName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["England"] = new("GB-ENG", (x, y, a) => Math.Abs(y - 0.5) < 0.1 || Math.Abs(x - 0.5) * a < 0.1 ? new(200, 16, 46) : White),
        ["Germany"] = new("DE", (_, y, _) => Bands(y, new(20, 20, 20), new(221, 0, 0), new(255, 206, 0))),
        ["Spain"] = new("ES", (_, y, _) => y < 0.25 || y >= 0.75 ? new(170, 21, 27) : new(241, 191, 0)),
        ["Italy"] = new("IT", (x, _, _) => Bands(x, new(0, 146, 70), White, new(206, 43, 55))),
        ["Denmark"] = new("DK", (x, y, _) => NordicCross(x, y, 12 / 37.0, 16 / 37.0, 12 / 28.0, 16 / 28.0, new(200, 16, 46), White)),
        ["Serbia"] = new("RS", (_, y, _) => Bands(y, new(198, 54, 60), new(12, 64, 118), White)),
        ["Russia"] = new("RU", (_, y, _) => Bands(y, White, new(0, 57, 166), new(213, 43, 30))),
        ["Sweden"] = new("SE", (x, y, _) => NordicCross(x, y, 5 / 16.0, 7 / 16.0, 0.4, 0.6, new(0, 106, 167), new(254, 204, 0))),
        ["Czechia"] = new("CZ", (x, y, _) => x < 0.5 * (1 - Math.Abs(2 * y - 1)) ? new(17, 69, 126) : y < 0.5 ? White : new(215, 20, 26)),
        ["USA"] = new("US", UnitedStates),
        ["Türkiye"] = new("TR", Turkey),
        ["Poland"] = new("PL", (_, y, _) => y < 0.5 ? White : new(220, 20, 60)),
        ["Japan"] = new("JP", (x, y, a) => Dist((x - 0.5) * a, y - 0.5) < 0.3 ? new(188, 0, 45) : White),
        ["Croatia"] = new("HR", Croatia),
        ["Europe"] = new("EU", Europe),
        ["World"] = new(null, World),
    };

    /// <summary>The region's ISO 3166 code (a subdivision code for England, EU for Europe), or null when it has none.</summary>
    public static string? IsoCode(string regionName) => ByName.TryGetValue(regionName, out var flag) ? flag.Code : null;

    /// <summary>Whether the region is drawn as a flag (or, for the world, a globe) rather than a letter badge.</summary>
    public static bool Has(string regionName) => ByName.ContainsKey(regionName);

    /// <summary>The flag's colour at (x, y) within it, both 0..1 from the upper-left corner; white for unknown regions.</summary>
    public static (byte R, byte G, byte B) ColourAt(string regionName, double x, double y, double aspect)
    {
        var c = ByName.TryGetValue(regionName, out var flag) ? flag.Paint(x, y, aspect) : White;
        return (c.R, c.G, c.B);
    }

    private static Rgb Bands(double t, Rgb first, Rgb second, Rgb third) => t < 1 / 3.0 ? first : t < 2 / 3.0 ? second : third;

    private static Rgb NordicCross(double x, double y, double x0, double x1, double y0, double y1, Rgb field, Rgb cross) =>
        (x >= x0 && x < x1) || (y >= y0 && y < y1) ? cross : field;

    private static double Dist(double dx, double dy) => Math.Sqrt(dx * dx + dy * dy);

    private static Rgb UnitedStates(double x, double y, double aspect)
    {
        if (x < 0.4 && y < 7 / 13.0)
        {
            // Rows of stars in the canton, as dots.
            double cx = x / 0.4 * 6, cy = y / (7 / 13.0) * 5;
            bool star = Dist((cx - Math.Floor(cx) - 0.5) * 0.4 * aspect / 6 * 5 / (7 / 13.0), cy - Math.Floor(cy) - 0.5) < 0.22;
            return star ? White : new(60, 59, 110);
        }
        return (int)(y * 13) % 2 == 0 ? new(178, 34, 52) : White;
    }

    private static Rgb Turkey(double x, double y, double aspect)
    {
        double px = x * aspect;
        bool crescent = Dist(px - 0.5 * aspect * 0.8, y - 0.5) < 0.25 && Dist(px - 0.5 * aspect * 0.8 - 0.0625, y - 0.5) >= 0.2;
        bool star = Dist(px - (0.5 * aspect * 0.8 + 0.25), y - 0.5) < 0.07;
        return crescent || star ? White : new(227, 10, 23);
    }

    private static Rgb Croatia(double x, double y, double aspect)
    {
        // The chequered shield in the middle, over the three bands.
        double sx = (x - 0.5) * aspect, sy = y - 0.45;
        if (Math.Abs(sx) < 0.14 && sy > -0.14 && sy < 0.2 && (sy < 0.06 || Math.Abs(sx) < 0.14 - (sy - 0.06)))
        {
            int cell = (int)Math.Floor((sx + 0.14) / 0.056) + (int)Math.Floor((sy + 0.14) / 0.056);
            return cell % 2 == 0 ? new(255, 0, 0) : White;
        }
        return Bands(y, new(255, 0, 0), White, new(23, 23, 150));
    }

    private static Rgb Europe(double x, double y, double aspect)
    {
        double px = (x - 0.5) * aspect, py = y - 0.5;
        for (int i = 0; i < 12; i++)
        {
            double angle = i * Math.PI / 6;
            if (Dist(px - Math.Sin(angle) / 3, py + Math.Cos(angle) / 3) < 1 / 18.0) return new(255, 204, 0);
        }
        return new(0, 51, 153);
    }

    /// <summary>A globe for regions that are no country: meridians and parallels over the sea.</summary>
    private static Rgb World(double x, double y, double aspect)
    {
        var sea = new Rgb(18, 92, 160);
        double px = (x - 0.5) * aspect, py = y - 0.5, r = Dist(px, py);
        if (r > 0.4) return sea;
        if (r > 0.36) return White;
        double lat = py / 0.4, lon = px / (0.4 * Math.Sqrt(Math.Max(1e-6, 1 - lat * lat)));
        bool line = Math.Abs(lon) < 0.07 || Math.Abs(Math.Abs(lon) - 0.6) < 0.07 || Math.Abs(lat) < 0.05 || Math.Abs(Math.Abs(lat) - 0.55) < 0.05;
        return line ? White : new(40, 150, 90);
    }
}
