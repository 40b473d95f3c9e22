/*
 * Draws the 96 x 96 logo of a team, competition or region and encodes it as PNG. RenderPng calls
 * Render, which hands a region known to RegionFlags to RenderFlag and otherwise builds a badge:
 * Hash yields two colours and a pattern, Inside cuts the shape, and DrawText puts the initials on
 * top last. No random or changing state enters, so the same kind, id and name give the same
 * pixels, which keeps the tags LogoStore derives from the PNG stable. Both paths average several
 * samples per pixel and turn the share inside the shape into alpha.
 */
using System.Globalization;
using System.Text;
using StbImageWriteSharp;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>The kinds of generated logo, by their image-server path.</summary>
public enum LogoKind { Team, Competition, Region }

/// <summary>Draws a crest with two colours and initials, both derived from the id and the name, and encodes it as PNG.</summary>
public static class LogoRenderer
{
    /// <summary>
    /// Shapes are computed in 0..1 units and follow this size, but DrawText scales glyphs in whole
    /// pixels, so the letters would not grow with it.
    /// </summary>
    public const int Size = 96;

    public static byte[] RenderPng(LogoKind kind, int id, string name)
    {
        var pixels = Render(kind, id, name);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, Size, Size, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>RGBA pixels, row by row.</summary>
    public static byte[] Render(LogoKind kind, int id, string name)
    {
        if (kind == LogoKind.Region && RegionFlags.Has(name)) return RenderFlag(name);
        uint hash = Hash(kind, id, name);
        var primary = Colour(hash);
        // The shift binds before the xor, so the second colour comes from other bits of the same
        // hash.
        var secondary = Colour(hash >> 11 ^ 0x9E3779B9);
        var text = Luma(primary) > 150 ? (R: (byte)20, G: (byte)24, B: (byte)36) : (R: (byte)255, G: (byte)255, B: (byte)255);
        // The top five bits give 0..31, and the remainder picks pattern 0, 1 or 2.
        int pattern = (int)(hash >> 27) % 3;
        string initials = Initials(name, kind == LogoKind.Region ? 2 : 3);
        var pixels = new byte[Size * Size * 4];
        const int scale = 2; // 2 x 2 samples per pixel smooth the edges
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int inside = 0, second = 0;
                for (int sy = 0; sy < scale; sy++)
                    for (int sx = 0; sx < scale; sx++)
                    {
                        // Samples sit at a quarter and three quarters of the pixel, so none falls
                        // on its border.
                        double u = (x + (sx + 0.5) / scale) / Size, v = (y + (sy + 0.5) / scale) / Size;
                        if (!Inside(kind, u, v)) continue;
                        inside++;
                        if (Pattern(pattern, u, v)) second++;
                    }
                // A pixel wholly outside stays all zero, thus transparent; this also avoids
                // dividing by zero below.
                if (inside == 0) continue;
                int o = (y * Size + x) * 4;
                // The mix counts only samples inside the shape, so edge pixels keep their full
                // colour and fade through alpha alone: 2 of 4 inside gives alpha 127.
                double mix = second / (double)inside;
                pixels[o] = (byte)(primary.R + (secondary.R - primary.R) * mix);
                pixels[o + 1] = (byte)(primary.G + (secondary.G - primary.G) * mix);
                pixels[o + 2] = (byte)(primary.B + (secondary.B - primary.B) * mix);
                pixels[o + 3] = (byte)(255 * inside / (scale * scale));
            }
        }
        DrawText(pixels, initials, text);
        return pixels;
    }

    // The region shape's extent: a rounded rectangle 0.88 wide and 0.64 high, centred.
    private const double FlagLeft = 0.06, FlagTop = 0.18, FlagWidth = 0.88, FlagHeight = 0.64;

    private static byte[] RenderFlag(string name)
    {
        var pixels = new byte[Size * Size * 4];
        const int scale = 3;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int inside = 0, r = 0, g = 0, b = 0;
                for (int sy = 0; sy < scale; sy++)
                    for (int sx = 0; sx < scale; sx++)
                    {
                        double u = (x + (sx + 0.5) / scale) / Size, v = (y + (sy + 0.5) / scale) / Size;
                        if (!Inside(LogoKind.Region, u, v)) continue;
                        inside++;
                        // Rescales from the whole image to the flag's own 0..1 range: u = 0.5
                        // gives (0.5 - 0.06) / 0.88 = 0.5. The Flag constants must match the
                        // extent that Inside allows for a region, or the flag is shifted or
                        // cropped.
                        var c = RegionFlags.ColourAt(name, (u - FlagLeft) / FlagWidth, (v - FlagTop) / FlagHeight, FlagWidth / FlagHeight);
                        r += c.R;
                        g += c.G;
                        b += c.B;
                    }
                if (inside == 0) continue;
                int o = (y * Size + x) * 4;
                pixels[o] = (byte)(r / inside);
                pixels[o + 1] = (byte)(g / inside);
                pixels[o + 2] = (byte)(b / inside);
                pixels[o + 3] = (byte)(255 * inside / (scale * scale));
            }
        }
        return pixels;
    }

    private static bool Inside(LogoKind kind, double u, double v)
    {
        double dx = u - 0.5, dy = v - 0.5;
        switch (kind)
        {
            case LogoKind.Team:
                // A shield: straight top half, rounded point below.
                if (u < 0.1 || u > 0.9 || v < 0.06 || v > 0.96) return false;
                if (v < 0.55) return true;
                // Below v = 0.55, t runs from 0 to 1 and the half width shrinks along an ellipse:
                // at v = 0.755, t is 0.5 and the half width about 0.35. Max keeps rounding at the
                // tip from giving the root a negative number.
                double t = (v - 0.55) / 0.41;
                return Math.Abs(dx) <= 0.4 * Math.Sqrt(Math.Max(0, 1 - t * t));
            case LogoKind.Competition:
                return dx * dx + dy * dy <= 0.46 * 0.46;
            default:
            {
                // Rounded rectangle, like a flag.
                double ax = Math.Max(0, Math.Abs(dx) - 0.34), ay = Math.Max(0, Math.Abs(dy) - 0.22);
                // Only the distance beyond the inner 0.68 x 0.44 box counts, which rounds the
                // corners by 0.1. The reach is 0.34 + 0.1 = 0.44 sideways and 0.22 + 0.1 = 0.32 up
                // and down, hence FlagLeft 0.06 and FlagTop 0.18.
                return ax * ax + ay * ay <= 0.1 * 0.1;
            }
        }
    }

    /// <summary>
    /// True where the secondary colour goes: the right half, the top band, or diagonal stripes that
    /// change each time u + v grows by 1/6.
    /// </summary>
    private static bool Pattern(int pattern, double u, double v) => pattern switch
    {
        0 => u > 0.5,
        1 => v < 0.3,
        _ => (int)((u + v) * 6) % 2 == 0,
    };

    private static void DrawText(byte[] pixels, string text, (byte R, byte G, byte B) colour)
    {
        if (text.Length == 0) return;
        // Nothing below clips, so the text must fit: its width, glyphs and gaps together, may not
        // exceed Size.
        int scale = text.Length >= 3 ? 4 : 5;
        int glyphW = PixelFont.Width * scale, gap = scale;
        int width = text.Length * glyphW + (text.Length - 1) * gap, height = PixelFont.Height * scale;
        int left = (Size - width) / 2, top = (Size - height) / 2;
        for (int i = 0; i < text.Length; i++)
        {
            for (int gy = 0; gy < PixelFont.Height; gy++)
                for (int gx = 0; gx < PixelFont.Width; gx++)
                {
                    if (!PixelFont.IsSet(text[i], gx, gy)) continue;
                    for (int py = 0; py < scale; py++)
                        for (int px = 0; px < scale; px++)
                        {
                            int x = left + i * (glyphW + gap) + gx * scale + px, y = top + gy * scale + py;
                            int o = (y * Size + x) * 4;
                            pixels[o] = colour.R;
                            pixels[o + 1] = colour.G;
                            pixels[o + 2] = colour.B;
                            // Letters are written fully opaque over whatever the badge left there,
                            // without smoothing.
                            pixels[o + 3] = 255;
                        }
                }
        }
    }

    /// <summary>
    /// Compared with folded words, so entries must be upper case: "SpVgg" arrives as "SPVGG".
    /// </summary>
    private static readonly HashSet<string> Prefixes =
        ["FC", "SC", "HC", "RK", "AC", "AS", "SS", "SSC", "ACF", "TSV", "SPVGG", "VFB", "BK", "IF", "HK", "SG", "TBV", "MT", "HSG", "TTH", "CF"];

    /// <summary>Initials in A-Z and 0-9: the first letters of the main words, accents and Cyrillic folded.</summary>
    public static string Initials(string name, int max)
    {
        var words = new List<string>();
        foreach (var raw in name.Split([' ', '-', '.'], StringSplitOptions.RemoveEmptyEntries))
        {
            string folded = Fold(raw);
            if (folded.Length > 0) words.Add(folded);
        }
        // A lone word is kept even if it is a prefix. If every word of a longer name is dropped,
        // as in "FC 1", the result is empty and the badge carries no text.
        if (words.Count > 1) words.RemoveAll(w => Prefixes.Contains(w) || (w.Length == 1 && char.IsDigit(w[0])));
        if (words.Count == 0) return "";
        var sb = new StringBuilder();
        // One word gives its first letters, several give one letter each but never more than two:
        // with max 3, "FC Nordby" becomes "NOR" and "North River Town" becomes "NR".
        if (words.Count == 1) sb.Append(words[0], 0, Math.Min(max == 3 ? 3 : 2, words[0].Length));
        else foreach (var w in words) if (sb.Length < Math.Min(max, 2)) sb.Append(w[0]);
        return sb.ToString();
    }

    private static string Fold(string word)
    {
        var sb = new StringBuilder();
        // FormD splits an accented letter into base and mark, and the mark is skipped, so "é" ends
        // as "E". What neither the font nor Translit knows is dropped, so a word may fold to
        // nothing.
        foreach (char ch in word.Normalize(NormalizationForm.FormD))
        {
            if (CharUnicodeInfo.GetUnicodeCategory(ch) == UnicodeCategory.NonSpacingMark) continue;
            char up = char.ToUpperInvariant(ch);
            if (PixelFont.Has(up)) sb.Append(up);
            else if (Translit(up) is { } t) sb.Append(t);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Covers letters that decomposition leaves whole, such as "Ø". It gets upper-case input, and
    /// each entry is a single letter, so one character never becomes two initials.
    /// </summary>
    private static string? Translit(char c) => c switch
    {
        'А' => "A", 'Б' => "B", 'В' => "V", 'Г' => "G", 'Д' => "D", 'Е' or 'Ё' or 'Э' => "E", 'Ж' => "Z", 'З' => "Z",
        'И' or 'Й' or 'І' => "I", 'К' => "K", 'Л' => "L", 'М' => "M", 'Н' => "N", 'О' => "O", 'П' => "P", 'Р' => "R",
        'С' => "S", 'Т' => "T", 'У' => "U", 'Ф' => "F", 'Х' => "H", 'Ц' or 'Ч' => "C", 'Ш' or 'Щ' => "S", 'Ы' => "Y",
        'Ю' => "U", 'Я' => "Y", 'Đ' => "D", 'Ø' => "O", 'Ł' => "L", 'Æ' => "A", 'ß' => "S", 'Þ' => "T", 'I' => "I",
        _ => null,
    };

    private static uint Hash(LogoKind kind, int id, string name)
    {
        uint h = 2166136261;
        // Needs C#'s default unchecked arithmetic, as the product wraps at 32 bits. Unlike
        // string.GetHashCode, the result is the same in every process.
        void Mix(uint v) { h ^= v; h *= 16777619; }
        Mix((uint)kind);
        Mix((uint)id);
        foreach (char c in name) Mix(c);
        return h;
    }

    private static (byte R, byte G, byte B) Colour(uint h)
    {
        // A saturated colour from a hue wheel; hue from the hash.
        double hue = h % 360, s = 0.65 + (h >> 9) % 30 / 100.0, l = 0.38 + (h >> 17) % 20 / 100.0;
        // Converts hue, saturation (0.65 to 0.94) and lightness (0.38 to 0.57) to RGB. Hash 0
        // gives c = 0.494, x = 0 and m = 0.133, thus (159, 33, 33).
        double c = (1 - Math.Abs(2 * l - 1)) * s, x = c * (1 - Math.Abs(hue / 60 % 2 - 1)), m = l - c / 2;
        (double r, double g, double b) = hue switch
        {
            < 60 => (c, x, 0.0),
            < 120 => (x, c, 0.0),
            < 180 => (0.0, c, x),
            < 240 => (0.0, x, c),
            < 300 => (x, 0.0, c),
            _ => (c, 0.0, x),
        };
        return ((byte)((r + m) * 255), (byte)((g + m) * 255), (byte)((b + m) * 255));
    }

    /// <summary>
    /// The weights add up to 1, so the result stays within 0..255. (159, 33, 33) gives about 71,
    /// below Render's limit of 150, so its text is white.
    /// </summary>
    private static double Luma((byte R, byte G, byte B) c) => 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
}
