using System.Numerics;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.StatisticsTab;

#pragma warning disable IDE1006, CA2211 // member names are the game's own

/// <summary>An entry of the sport bar or of the sport menu.</summary>
public sealed class StatSportMainButtonScript : Component
{
    /// <summary>The selected bar entry (one for the whole bar).</summary>
    public static StatSportMainButtonScript? lastTimeChoosed
    {
        get => State.ClientSession.Current.Screens.Get<StatSportMainButtonScript>();
        set => State.ClientSession.Current.Screens.Set(value);
    }

    public IconGlyph imgIcon = null!;
    public Label? txtSport;
    public Element? imgFooter;
    public Color32 selectedColor = StatisticsPalette.Accent;
    public Color32 deselectedColor = StatisticsPalette.Secondary;
    public Button onClickButton = null!;

    public void Set(SportIcon icon, bool selected, Action onClick, bool withLabel = true)
    {
        imgIcon.Glyph = icon.Glyph;
        if (txtSport != null)
        {
            txtSport.Text = withLabel ? icon.Name : "";
            txtSport.Element.SetActive(withLabel && icon.Name.Length > 0);
        }
        imgFooter?.SetActive(selected && withLabel);
        Paint(selected ? selectedColor : deselectedColor);
        onClickButton.OnClick.Set(onClick);
    }

    public void Select()
    {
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
#pragma warning restore IDE1006, CA2211
