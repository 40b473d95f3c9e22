using Quorvane.Ui.Rendering;

namespace Quorvane.Client;

/// <summary>
/// The game's colour tokens and radii. Screen palettes derive from it and add only their own colours,
/// so every screen reads the same style.
/// </summary>
public abstract class Theme
{
    protected Theme()
    {
    }

    public static readonly Color32 Background = Color32.FromHex(0x0E1424);
    public static readonly Color32 Card = Color32.FromHex(0x1A2238);
    public static readonly Color32 Raised = Color32.FromHex(0x232D4A);
    public static readonly Color32 Accent = Color32.FromHex(0xFFE107);
    public static readonly Color32 Live = Color32.FromHex(0xFF3B5C);
    public static readonly Color32 Positive = Color32.FromHex(0x2ECC71);
    public static readonly Color32 Text = Color32.White;
    public static readonly Color32 Secondary = Color32.FromHex(0x9AA4BF);
    public static readonly Color32 OnAccent = Color32.FromHex(0x0E1424);
    public static readonly Color32 Gem = Color32.FromHex(0x4FC3F7);
    public static readonly Color32 AccentShade = Color32.FromHex(0xB39E05);

    public const float CardRadius = 24;
    public const float ButtonRadius = 16;
}
