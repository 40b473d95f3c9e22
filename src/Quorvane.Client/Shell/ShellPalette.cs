using Quorvane.Client.Skin;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Shell;

/// <summary>The colours and radii of the main screen (the game's dark style).</summary>
public sealed class ShellPalette : Theme
{
    private ShellPalette()
    {
    }

    public static readonly Color32 Bar = Color32.FromHex(0x141B2E);
    public static readonly Color32 Vip = Color32.FromHex(0xC084FC);
    public static readonly Color32 Cover = new(5, 8, 16, 255);

    /// <summary>The logout confirmation strip.</summary>
    public static readonly Color32 Danger = Color32.FromHex(0x53304E);

    /// <summary>Icon colours of the three currencies: chips, gems, VIP coins.</summary>
    public static readonly Color32[] CoinColors = [Accent, Gem, Vip];
}

/// <summary>Icon code points the main screen uses beyond the shared set.</summary>
public static class ShellIcons
{
    public const int VolumeHigh = 0xF057E;
    public const int VolumeOff = 0xF0581;
    public const int Logout = 0xF0343;
    public const int Cellphone = 0xF011C;
    public const int Back = Icons.ChevronLeft;
    public const int Settings = Icons.Settings;
}
