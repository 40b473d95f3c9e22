/*
 * Draws the prize pictures in code and keeps each encoded PNG in memory for later requests. Get
 * finds the prize in ShopCatalogue, and on a cache miss Render paints the backdrop, glow and
 * shadow before Draw adds the prize itself. Later shapes cover earlier ones, so the order of the
 * calls is part of each drawing.
 */
using System.Collections.Concurrent;
using Quorvane.Server.Features.Pictures;
using Rgb = Quorvane.Server.Features.Pictures.Raster.Rgb;

namespace Quorvane.Server.Features.Shop;

/// <summary>The prize pictures: a lit backdrop in the prize's colour and a drawing of the prize. Drawn once each.</summary>
public sealed class ShopPictures
{
    /// <summary>
    /// Apart from the backdrop fill, the drawing uses fixed pixel positions for a 512 canvas
    /// centred on x = 256, so changing this alone does not scale the pictures.
    /// </summary>
    public const int Size = 512;

    private readonly ConcurrentDictionary<int, ServedPicture> _cache = new();

    public ServedPicture? Get(int id)
    {
        var prize = ShopCatalogue.Prizes.FirstOrDefault(p => p.Id == id);
        // Unknown ids return before the cache is touched, so it holds at most one entry per
        // catalogue prize. Two first requests at once may both draw, but both get the one stored
        // picture.
        return prize is null ? null : _cache.GetOrAdd(id, _ => ServedPicture.Of(Render(prize).EncodePng()));
    }

    public static Raster Render(Prize prize)
    {
        ArgumentNullException.ThrowIfNull(prize);
        var r = new Raster(Size, Size);
        var baseColour = Rgb.Hex(prize.Colour);
        var accent = Rgb.Hex(prize.Accent);
        r.Fill((u, v) =>
        {
            var d = Math.Sqrt((u - 0.5) * (u - 0.5) + (v - 0.42) * (v - 0.42));
            // Brightest at (0.5, 0.42), a little above the middle, where the factor is 1.35. At
            // the corner (0, 1) the distance is about 0.77 and the factor about 0.66.
            return baseColour.Scale(1.35 - d * 0.9);
        });
        r.Circle(256, 250, 190, Rgb.Hex(0xFFFFFF), 0.07);
        r.Circle(256, 250, 150, Rgb.Hex(0xFFFFFF), 0.06);
        // A soft shadow under the prize.
        r.Shape((x, y) => Math.Pow((x - 256) / 150, 2) + Math.Pow((y - 440) / 22, 2) <= 1, Rgb.Hex(0x000000), 0.25);
        Draw(r, prize.Art, accent, baseColour);
        return r;
    }

    private static void Draw(Raster r, PrizeArt art, Rgb accent, Rgb baseColour)
    {
        var white = Rgb.Hex(0xFFFFFF);
        var dark = baseColour.Scale(0.45);
        switch (art)
        {
            case PrizeArt.Ball:
                r.Circle(256, 250, 150, white);
                // An inner radius of 46 against 58 is close to cos 36° (0.81), which flattens the
                // five-pointed star into a near pentagon.
                r.Star(256, 250, 58, 46, 5, dark, 1, -Math.PI / 2);
                for (var i = 0; i < 5; i++)
                {
                    // Steps of 72 degrees starting straight up, as y grows downwards: the first
                    // patch is centred at (256, 122). Adding half a turn points a corner of each
                    // patch at the middle of the ball.
                    var a = -Math.PI / 2 + i * 2 * Math.PI / 5;
                    r.Star(256 + 128 * Math.Cos(a), 250 + 128 * Math.Sin(a), 40, 32, 5, dark, 1, a + Math.PI);
                }
                r.Ring(256, 250, 150, 6, dark, 0.6);
                break;
            case PrizeArt.Trophy:
                r.Polygon([(150, 110), (362, 110), (340, 250), (300, 300), (212, 300), (172, 250)], accent);
                r.Ring(150, 175, 60, 18, accent);
                r.Ring(362, 175, 60, 18, accent);
                r.RoundRect(236, 295, 276, 360, 6, accent);
                r.RoundRect(180, 355, 332, 395, 10, accent.Scale(0.8));
                r.RoundRect(160, 390, 352, 430, 10, dark);
                r.Star(256, 190, 40, 17, 5, white, 0.85);
                break;
            case PrizeArt.Gift:
                r.RoundRect(130, 210, 382, 420, 16, accent.Scale(0.9));
                r.RoundRect(115, 170, 397, 230, 14, accent);
                r.RoundRect(236, 170, 276, 420, 4, white);
                r.Ring(216, 140, 42, 16, white);
                r.Ring(296, 140, 42, 16, white);
                break;
            case PrizeArt.Ticket:
                r.RoundRect(86, 160, 426, 350, 24, accent);
                // These discs sit on the ticket's side edges at half its height and look like
                // punched notches, because 1.1 is near the brightness of the backdrop there.
                r.Circle(86, 255, 34, baseColour.Scale(1.1));
                r.Circle(426, 255, 34, baseColour.Scale(1.1));
                // Seven dashes, from y = 178 to 334; the last ends at 348, just inside the
                // ticket's lower edge at 350.
                for (var y = 178; y < 340; y += 26) r.RoundRect(318, y, 326, y + 14, 3, dark, 0.7);
                r.Star(200, 255, 52, 22, 5, dark, 0.85);
                break;
            case PrizeArt.Medal:
                r.Polygon([(190, 60), (250, 60), (290, 230), (230, 230)], Rgb.Hex(0x1565C0));
                r.Polygon([(262, 60), (322, 60), (282, 230), (222, 230)], Rgb.Hex(0xE53935));
                // Drawn after the ribbons to hide their lower ends: they stop at y = 230, and the
                // disc starts at 188.
                r.Circle(256, 300, 112, accent);
                r.Ring(256, 300, 92, 10, accent.Scale(0.75));
                r.Star(256, 300, 58, 24, 5, accent.Scale(0.7));
                break;
            case PrizeArt.Headphones:
                r.Ring(256, 270, 150, 28, dark.Scale(1.6));
                // Paints over the lower half of the ring in nearly the backdrop colour, leaving
                // the headband. The ear cups come afterwards and start at y = 240, so they cover
                // the cut ends.
                r.Shape((x, y) => y > 270, baseColour.Scale(1.05), 1, (80, 271, 432, 430));
                r.RoundRect(96, 240, 176, 390, 30, accent);
                r.RoundRect(336, 240, 416, 390, 30, accent);
                r.RoundRect(120, 262, 152, 368, 14, dark);
                r.RoundRect(360, 262, 392, 368, 14, dark);
                break;
            case PrizeArt.Shirt:
                r.Polygon([(180, 110), (230, 100), (256, 130), (282, 100), (332, 110), (420, 180), (376, 240), (340, 215), (340, 420), (172, 420), (172, 215), (136, 240), (92, 180)], accent);
                r.Polygon([(230, 100), (256, 130), (282, 100), (270, 96), (256, 112), (242, 96)], white);
                r.RoundRect(226, 230, 286, 330, 8, white, 0.9);
                break;
            case PrizeArt.Watch:
                r.RoundRect(206, 70, 306, 170, 18, dark);
                r.RoundRect(206, 330, 306, 440, 18, dark);
                r.RoundRect(160, 150, 352, 350, 50, Rgb.Hex(0x263238));
                r.RoundRect(178, 168, 334, 332, 38, Rgb.Hex(0x101418));
                r.Ring(256, 250, 58, 10, accent);
                // The two hands overlap near the centre of the dial, the longer pointing up and
                // the shorter right, as at three o'clock.
                r.Shape((x, y) => x > 250 && x < 262 && y > 206 && y < 252, white);
                r.Shape((x, y) => x > 250 && x < 292 && y > 244 && y < 256, white);
                break;
            case PrizeArt.Crown:
                r.Polygon([(110, 360), (120, 170), (190, 260), (256, 140), (322, 260), (392, 170), (402, 360)], accent);
                r.RoundRect(110, 350, 402, 400, 10, accent.Scale(0.8));
                r.Circle(120, 165, 18, white);
                r.Circle(256, 135, 20, white);
                r.Circle(392, 165, 18, white);
                r.Circle(256, 300, 22, Rgb.Hex(0xE53935));
                break;
            // Draws the cap, and would also draw any PrizeArt value added without a case of its
            // own.
            default:
                // The upper half of a disc of radius 150 around (256, 300). The bounds must
                // enclose it: it spans x 106 to 406 and starts at y = 150.
                r.Shape((x, y) => y < 300 && (x - 256) * (x - 256) + (y - 300) * (y - 300) <= 150 * 150, accent, 1, (100, 140, 412, 301));
                r.RoundRect(120, 290, 470, 330, 20, accent.Scale(0.8));
                r.Circle(256, 150, 16, white);
                r.Star(256, 230, 40, 17, 5, white, 0.9);
                break;
        }
    }
}
