using System.Collections.Concurrent;
using Quorvane.Server.Features.Pictures;
using Rgb = Quorvane.Server.Features.Pictures.Raster.Rgb;

namespace Quorvane.Server.Features.News;

/// <summary>
/// The news banners: a playing surface in the sport's colours with the two teams' colours, most 16:9 and
/// some 4:3 or 2:1. Drawn on first request from the banner the post was written with.
/// </summary>
public sealed class NewsBanners
{
    public const string PathPrefix = "/news/banners/";
    private const int MaxKept = 400;

    private readonly ConcurrentDictionary<int, BannerSpec> _plans = new();
    private readonly ConcurrentDictionary<int, ServedPicture> _cache = new();

    public static string Address(string baseUrl, int postId) =>
        baseUrl + PathPrefix + postId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";

    /// <summary>Remembers the banners of the posts just handed out.</summary>
    public void Remember(IEnumerable<BannerSpec> plans)
    {
        ArgumentNullException.ThrowIfNull(plans);
        if (_plans.Count > MaxKept)
        {
            _plans.Clear();
            _cache.Clear();
        }
        foreach (var s in plans) _plans[s.PostId] = s;
    }

    public ServedPicture? Get(int postId) =>
        _plans.TryGetValue(postId, out var plan) ? _cache.GetOrAdd(postId, _ => ServedPicture.Of(Render(plan).EncodePng())) : null;

    public static (int Width, int Height) SizeOf(BannerShape shape) => shape switch
    {
        BannerShape.Classic => (800, 600),
        BannerShape.Panorama => (1000, 500),
        _ => (960, 540),
    };

    public static Raster Render(BannerSpec plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var (w, h) = SizeOf(plan.Shape);
        var r = new Raster(w, h);
        var surface = Surface(plan.SportId);
        var home = Rgb.Hex(plan.HomeColour);
        var away = Rgb.Hex(plan.AwayColour);
        r.Fill((u, v) =>
        {
            var stripe = ((int)(u * 12) % 2 == 0) ? 1.0 : 0.92;
            var vignette = 1.1 - 0.5 * ((u - 0.5) * (u - 0.5) + (v - 0.5) * (v - 0.5));
            return surface.Scale(stripe * vignette);
        });
        var line = Rgb.Hex(0xFFFFFF);
        // Markings: the halfway line and the centre circle.
        r.RoundRect(w / 2.0 - 3, 0, w / 2.0 + 3, h, 0, line, 0.55);
        r.Ring(w / 2.0, h / 2.0, h * 0.22, 5, line, 0.55);
        r.RoundRect(0, 0, w, 10, 0, line, 0.35);
        r.RoundRect(0, h - 10, w, h, 0, line, 0.35);
        r.RoundRect(0, 10, 10, h - 10, 0, line, 0.35);
        r.RoundRect(w - 10, 10, w, h - 10, 0, line, 0.35);
        // The two sides, as bold diagonal bands from the corners.
        r.Polygon([(0, 0), (w * 0.32, 0), (w * 0.16, h), (0, h)], home, 0.92);
        r.Polygon([(w, 0), (w, h), (w * 0.68, h), (w * 0.84, 0)], away, 0.92);
        r.Polygon([(w * 0.32, 0), (w * 0.35, 0), (w * 0.19, h), (w * 0.16, h)], line, 0.8);
        r.Polygon([(w * 0.84, 0), (w * 0.81, 0), (w * 0.65, h), (w * 0.68, h)], line, 0.8);
        var disc = plan.Preview ? Rgb.Hex(0xFFE107) : Rgb.Hex(0x0E1424);
        r.Circle(w / 2.0, h / 2.0, h * 0.13, disc, 0.9);
        r.Star(w / 2.0, h / 2.0, h * 0.09, h * 0.038, 5, plan.Preview ? Rgb.Hex(0x0E1424) : Rgb.Hex(0xFFE107));
        // A dark band at the bottom where a headline would sit.
        r.RoundRect(0, h * 0.8, w, h, 0, Rgb.Hex(0x000000), 0.25);
        return r;
    }

    private static Rgb Surface(int sportId) => sportId switch
    {
        1 => Rgb.Hex(0x2E7D32),      // grass
        2 => Rgb.Hex(0x90A4AE),      // ice
        3 => Rgb.Hex(0xD08A3C),      // parquet
        4 => Rgb.Hex(0x3D6FB6),      // hard court
        5 => Rgb.Hex(0xE0A84F),
        6 => Rgb.Hex(0x33691E),
        11 => Rgb.Hex(0x8D6E63),
        _ => Rgb.Hex(0x37474F),
    };
}
