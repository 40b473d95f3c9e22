/*
 * Adds one colour to the static ones inherited from Theme.
 */
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Sportsbook.GamePanel;

/// <summary>Colours of the match view.</summary>
public sealed class MatchPalette : Theme
{
    /// <summary>
    /// Prevents outside instances; a static class could not inherit Theme.
    /// </summary>
    private MatchPalette()
    {
    }

    public static readonly Color32 Disabled = Color32.FromHex(0x5A6482);
}
