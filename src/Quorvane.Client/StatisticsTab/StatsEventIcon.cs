using System.Numerics;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.StatisticsTab;

/// <summary>An event icon slot: an icon glyph or a small card, shown only once an event uses it.</summary>
public sealed class StatsEventIcon : Component
{
    public IconGlyph glyph { get; private set; } = null!;
    public Panel card { get; private set; } = null!;

    /// <summary>The index of the icon shown, -1 while hidden.</summary>
    public int shown { get; private set; } = -1;

    /// <summary>Takes its elements, once, as the view builds them.</summary>
    public void Bind(IconGlyph glyph, Panel card)
    {
        this.glyph = glyph;
        this.card = card;
    }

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
