/*
 * Draws a sport entry as an icon with an optional label and footer, and keeps one entry selected
 * at a time. Set fills the entry and paints its initial state, while Select also deselects the
 * previous choice and records itself in lastTimeChoosed. That record lives in the current client
 * session's screens, not in a static field. Bind must run before any of these.
 */
using System.Numerics;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.StatisticsTab;

/// <summary>An entry of the sport bar or of the sport menu.</summary>
public sealed class StatSportMainButtonScript : Component
{
    /// <summary>The selected bar entry (one for the whole bar).</summary>
    public static StatSportMainButtonScript? lastTimeChoosed
    {
        get => State.ClientSession.Current.Screens.Get<StatSportMainButtonScript>();
        set => State.ClientSession.Current.Screens.Set(value);
    }

    public IconGlyph imgIcon { get; private set; } = null!;
    public Label? txtSport { get; private set; }
    public Element? imgFooter { get; private set; }
    public Color32 selectedColor { get; private set; } = StatisticsPalette.Accent;
    public Color32 deselectedColor { get; private set; } = StatisticsPalette.Secondary;
    public Button onClickButton { get; private set; } = null!;

    /// <summary>Takes the entry's elements (and, for the menu, its two colours), once, as the view builds them.</summary>
    public void Bind(IconGlyph imgIcon, Button onClickButton, Label? txtSport = null, Element? imgFooter = null,
        Color32? selectedColor = null, Color32? deselectedColor = null)
    {
        this.imgIcon = imgIcon;
        this.onClickButton = onClickButton;
        this.txtSport = txtSport;
        this.imgFooter = imgFooter;
        // A colour left null keeps the palette default set on the property.
        if (selectedColor is { } selected) this.selectedColor = selected;
        if (deselectedColor is { } deselected) this.deselectedColor = deselected;
    }

    /// <summary>
    /// Passing selected only paints the entry; lastTimeChoosed changes in Select alone, so an entry
    /// that must replace the previous choice needs that call.
    /// </summary>
    public void Set(SportIcon icon, bool selected, Action onClick, bool withLabel = true)
    {
        imgIcon.Glyph = icon.Glyph;
        if (txtSport != null)
        {
            txtSport.Text = withLabel ? icon.Name : "";
            txtSport.Element.SetActive(withLabel && icon.Name.Length > 0);
        }
        // The footer needs both selection and a label here, whereas Select shows it without
        // looking at the label.
        imgFooter?.SetActive(selected && withLabel);
        Paint(selected ? selectedColor : deselectedColor);
        onClickButton.OnClick.Set(onClick);
    }

    public void Select()
    {
        // The recorded entry may have been destroyed since, for example when its bar was rebuilt,
        // and a second tap on the same entry must not deselect it.
        if (lastTimeChoosed is { IsDestroyed: false } last && !ReferenceEquals(last, this)) last.Deselect();
        Paint(selectedColor);
        imgFooter?.SetActive(true);
        lastTimeChoosed = this;
    }

    public void Deselect()
    {
        Paint(deselectedColor);
        imgFooter?.SetActive(false);
    }

    private void Paint(Color32 color)
    {
        imgIcon.Color = color;
        if (txtSport != null) txtSport.Color = color;
    }
}
