using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Betting;

/// <summary>Colours of the bet slip and the ticket.</summary>
internal sealed class BetSlipPalette : Theme
{
    private BetSlipPalette()
    {
    }

    public static readonly Color32 Divider = Color32.FromHex(0x2B3656);
    public static readonly Color32 Dim = new(5, 8, 16, 190);
}
