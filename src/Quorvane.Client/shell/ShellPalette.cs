using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Shell;

/// <summary>The colours and radii of the main screen (the game's dark style).</summary>
public static class ShellPalette
{
    public static readonly Color32 Background = Color32.FromHex(0x0E1424);
    public static readonly Color32 Card = Color32.FromHex(0x1A2238);
    public static readonly Color32 Raised = Color32.FromHex(0x232D4A);
    public static readonly Color32 Bar = Color32.FromHex(0x141B2E);
    public static readonly Color32 Accent = Color32.FromHex(0xFFE107);
    public static readonly Color32 Live = Color32.FromHex(0xFF3B5C);
    public static readonly Color32 Positive = Color32.FromHex(0x2ECC71);
    public static readonly Color32 Text = Color32.White;
    public static readonly Color32 Secondary = Color32.FromHex(0x9AA4BF);
    public static readonly Color32 OnAccent = Color32.FromHex(0x0E1424);
    public static readonly Color32 Gem = Color32.FromHex(0x4FC3F7);
    public static readonly Color32 Vip = Color32.FromHex(0xC084FC);
    public static readonly Color32 Cover = new(5, 8, 16, 255);

    public const float CardRadius = 24;
    public const float ButtonRadius = 16;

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
