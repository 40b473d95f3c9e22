using System.Numerics;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.StatisticsTab;

#pragma warning disable IDE1006 // member names are the game's own

/// <summary>An event icon slot: an icon glyph or a small card, shown only once an event uses it.</summary>
public sealed class StatsEventIcon : Component
{
    public IconGlyph glyph = null!;
    public Panel card = null!;

    /// <summary>The index of the icon shown, -1 while hidden.</summary>
    public int shown = -1;

    public void Show(EventIconStyle[] icons, int index)
    {
        ArgumentNullException.ThrowIfNull(icons);
        if (index < 0 || index >= icons.Length) return;
        var style = icons[index];
        shown = index;
        Element.SetActive(true);
        Element.LocalScale = Vector2.One;
        glyph.Element.SetActive(!style.Card);
        card.Element.SetActive(style.Card);
        if (style.Card) card.Color = style.Color;
        else
        {
            glyph.Glyph = style.Glyph;
            glyph.Color = style.Color;
        }
    }

    public void Tint(Color32 color)
    {
        glyph.Color = color;
        card.Color = color;
    }

    public void Hide()
    {
        shown = -1;
        Element.SetActive(false);
    }
}
#pragma warning restore IDE1006
