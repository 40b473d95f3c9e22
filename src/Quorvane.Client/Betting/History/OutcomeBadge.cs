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

#pragma warning disable IDE1006, CA1002 // member names and shapes are the game's own

/// <summary>Shows one of the three outcome pictures (0 open, 1 won, 2 lost).</summary>
public sealed class OutcomeBadge : Component
{
    public IconGlyph icon = null!;
    public Panel disc = null!;
    /// <summary>The picture shown (0, 1 or 2).</summary>
    public int picture;

    public void Show(OutcomePicture[] statuses, int index)
    {
        ArgumentNullException.ThrowIfNull(statuses);
        if (index < 0 || index >= statuses.Length) return;
        picture = index;
        icon.Glyph = statuses[index].Glyph;
        icon.Color = statuses[index].Color;
        disc.Color = statuses[index].Color.WithAlpha(0.16f);
    }
}
#pragma warning restore IDE1006, CA1002
