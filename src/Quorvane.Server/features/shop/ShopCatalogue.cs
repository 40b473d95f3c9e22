/*
 * Holds the fixed prize list and turns it into the answer to the shop request. Answer copies each
 * Prize into a wire product under a picture address built from its Id, while ShopPictures finds
 * the same prize by that Id and draws it from Art, Colour and Accent, which are not sent. The Id
 * therefore ties the product, its address and its drawing together. PathPrefix is shared with the
 * route in ShopModule, so the addresses handed out and the path served stay in step.
 */
using Quorvane.Protocol;

namespace Quorvane.Server.Features.Shop;

/// <summary>What a prize looks like on its generated picture.</summary>
public enum PrizeArt { Ball, Trophy, Gift, Ticket, Medal, Headphones, Shirt, Watch, Crown, Cap }

/// <summary>One prize of the shop.</summary>
public sealed record Prize(int Id, string Name, string Info, int Chips, int Gems, int VipCoin, int Count, bool Vip, PrizeArt Art, int Colour, int Accent);

/// <summary>The prize catalogue: fixed, in shop order.</summary>
public static class ShopCatalogue
{
    /// <summary>
    /// Ids must be unique, because ShopPictures takes the first prize with an id and caches by it,
    /// so a repeated id would show the earlier prize's picture. Answer keeps the list order but
    /// also sends Id as orderId; moving a row without renumbering makes the two orders disagree.
    /// The numbers are positional and swapping them still compiles: prize 4 reads 120000 chips, 400
    /// gems, 20 VIP coins, count 10.
    /// </summary>
    public static readonly IReadOnlyList<Prize> Prizes =
    [
        new(1, "Official Match Ball", "A size 5 match ball with a thermally bonded cover, the same model used in this season's cup final. Signed certificate included.", 45000, 120, 0, 40, false, PrizeArt.Ball, 0x1B5E20, 0xFFFFFF),
        new(2, "Home Jersey", "This season's home shirt in breathable fabric, printed with your name and the number of your choice.", 60000, 180, 0, 25, false, PrizeArt.Shirt, 0xB71C1C, 0xFFE107),
        new(3, "Wireless Earbuds", "Noise-cancelling earbuds with a charging case and up to 24 hours of listening. Perfect for the commentary on the way home.", 85000, 250, 0, 15, false, PrizeArt.Headphones, 0x263238, 0x4FC3F7),
        new(4, "Stadium Tour for Two", "A guided tour of a top-flight stadium for you and a friend: the dressing rooms, the tunnel and the pitch side.", 120000, 400, 20, 10, false, PrizeArt.Ticket, 0x0D47A1, 0xFFE107),
        new(5, "Sports Smartwatch", "GPS, heart rate and live scores on your wrist. Water resistant to 50 metres, a week on one charge.", 150000, 500, 0, 8, false, PrizeArt.Watch, 0x311B92, 0x2ECC71),
        new(6, "Supporter's Cap", "A cotton cap in midnight blue with an embroidered crest and an adjustable strap.", 15000, 40, 0, 80, false, PrizeArt.Cap, 0x1A237E, 0xFFE107),
        new(7, "Mystery Gift Box", "A box of surprises from our partners: fan gear, vouchers and one rare collector's item.", 30000, 90, 0, 50, false, PrizeArt.Gift, 0x880E4F, 0xFFD54F),
        new(8, "Champion's Medal Replica", "A full-size replica winner's medal on a ribbon, in a presentation case.", 50000, 150, 0, 30, false, PrizeArt.Medal, 0x4E342E, 0xFFC107),
        new(9, "Trophy Replica", "A 30 cm replica of a famous cup in polished metal, on a wooden base with an engraved plate.", 200000, 650, 40, 5, false, PrizeArt.Trophy, 0x004D40, 0xFFD700),
        new(10, "Gaming Headset", "A wired headset with a detachable microphone and soft ear cushions, for long evenings of live matches.", 70000, 220, 0, 20, false, PrizeArt.Headphones, 0xBF360C, 0xFFFFFF),
        new(11, "Cup Final Tickets", "Two seats in the main stand for the next cup final, with travel vouchers.", 500000, 1500, 120, 2, true, PrizeArt.Ticket, 0x4A148C, 0xC084FC),
        new(12, "VIP Weekend", "A weekend for two at a partner hotel with a match in a private box. For VIP players.", 750000, 2500, 300, 1, true, PrizeArt.Crown, 0x3E2723, 0xC084FC),
    ];

    /// <summary>The shop answer; picture addresses under <paramref name="baseUrl"/>.</summary>
    public static RealShop Answer(string baseUrl) => new()
    {
        request = WireRequests.GetShopProducts,
        products = Prizes.Select(p => new RealShopProduct
        {
            id = p.Id,
            orderId = p.Id,
            name = p.Name,
            info = p.Info,
            chips = p.Chips,
            gems = p.Gems,
            vipCoin = p.VipCoin,
            count = p.Count,
            image = PictureAddress(baseUrl, p.Id),
            vip = p.Vip ? 1 : 0,
        }).ToList(),
        description = "",
    };

    /// <summary>
    /// Keep both slashes: the base address goes straight before it, and the file name or the
    /// route's "{file}" straight after.
    /// </summary>
    public const string PathPrefix = "/shop/";

    /// <summary>
    /// Prize 7 gives the base followed by "/shop/7.png", which the route in ShopModule reads back
    /// to id 7. The base is joined as it stands, so one ending in a slash would double it.
    /// </summary>
    public static string PictureAddress(string baseUrl, int id) =>
        baseUrl + PathPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";
}
