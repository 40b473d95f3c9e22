using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Rewards.Shop;

/// <summary>The shop's colours on top of the shared theme.</summary>
internal sealed class ShopPalette : Theme
{
    private ShopPalette()
    {
    }

    public static readonly Color32 Vip = Color32.FromHex(0xC084FC);
    public static readonly Color32 VipDeep = Color32.FromHex(0x2A1B4A);
    public static readonly Color32 Dim = new(5, 8, 16, 214);
    public static readonly Color32 Sale = Color32.FromHex(0xFF3B5C);
}
