using Quorvane.Ui;
using Quorvane.Ui.Rendering;

namespace Quorvane.Client.Sportsbook;

/// <summary>
/// One of the all / live / prematch tabs of the match list: a title and a counter. Active, the tab
/// takes <see cref="colorActive"/> with its texts in <see cref="colorPasiive"/>; inactive, the other way
/// round with white texts. A tab with nothing to show cannot be pressed.
/// </summary>
public sealed class MatchTabScript : Component
{
    public Label txtHeader { get; init; } = null!;
    public Label txtCount { get; init; } = null!;
    public Graphic background { get; init; } = null!;
    public Button button { get; init; } = null!;
    public Color32 colorPasiive { get; init; } = SportsbookPalette.Card;
    public Color32 colorActive { get; init; } = SportsbookPalette.Accent;

    public bool IsActive { get; private set; }

    public void Set(string header) => txtHeader.Text = header;

    public void SetCount(int count)
    {
        txtCount.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        button.Interactable = count > 0;
    }

    public void ActivateButton(bool isActive)
    {
        IsActive = isActive;
        background.Color = isActive ? colorActive : colorPasiive;
        var ink = isActive ? colorPasiive : Color32.White;
        txtHeader.Color = ink;
        txtCount.Color = ink;
    }

    /// <summary>Same as <see cref="ActivateButton"/>.</summary>
    public void SetActive(bool on) => ActivateButton(on);
}
