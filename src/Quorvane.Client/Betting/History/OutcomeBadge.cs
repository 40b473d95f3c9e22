/*
 * Draws the outcome of a ticket or leg by copying one entry's glyph and colour onto an icon and
 * tinting the disc behind it with a faint shade of the same colour.
 */
using System.Numerics;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using Icons = Quorvane.Client.Skin.Icons;

namespace Quorvane.Client.Betting.History;


/// <summary>Shows one of the three outcome pictures (0 open, 1 won, 2 lost).</summary>
public sealed class OutcomeBadge : Component
{
    public IconGlyph icon { get; init; } = null!;
    public Panel disc { get; init; } = null!;
    /// <summary>The picture shown (0, 1 or 2).</summary>
    public int picture { get; private set; }

    public void Show(OutcomePicture[] statuses, int index)
    {
        ArgumentNullException.ThrowIfNull(statuses);
        // An index outside the array leaves the badge and picture as they were, so
        // TicketRules.CashedOutPicture (3) shows only with an array of at least four entries.
        if (index < 0 || index >= statuses.Length) return;
        picture = index;
        icon.Glyph = statuses[index].Glyph;
        icon.Color = statuses[index].Color;
        disc.Color = statuses[index].Color.WithAlpha(0.16f);
    }
}
