using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Sportsbook;

/// <summary>Colours of the match view, the bet slip and the ticket.</summary>
public sealed class MatchPalette : Theme
{
    private MatchPalette()
    {
    }

    public static readonly Color32 Disabled = Color32.FromHex(0x5A6482);
    public static readonly Color32 Divider = Color32.FromHex(0x2B3656);
    public static readonly Color32 Dim = new(5, 8, 16, 190);
}
