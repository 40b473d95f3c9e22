using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Sportsbook;

/// <summary>The colours and radii of the sportsbook screens (the game's dark style).</summary>
internal sealed class SportsbookPalette : Theme
{
    private SportsbookPalette()
    {
    }

    public static readonly Color32 Line = Color32.FromHex(0x2C3760);

    /// <summary>The dark disc behind a wheel item's picture.</summary>
    public static readonly Color32 WheelBadge = new(0, 0, 0, 46);
}
