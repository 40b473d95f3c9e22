/*
 * Presents one catalogue entry with an icon, a name, an optional count and an optional logo. Set
 * fills the basic content and the tap action; Logo is a separate step that starts a routine to
 * load the picture for an id. Bind supplies the elements and must run before either.
 */
using Quorvane.Client.Net;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

/// <summary>An entry of the all-sports, sport and competitions screens: an icon or logo, a name and a count.</summary>
public sealed class StatSportTypeButtonScript : Component
{
    public IconGlyph imgIcon { get; private set; } = null!;
    public Image? imgLogo { get; private set; }
    public Label txtSport { get; private set; } = null!;
    public Label? txtCount { get; private set; }
    public Button button { get; private set; } = null!;

    /// <summary>Takes its elements, once, as the view builds them.</summary>
    public void Bind(IconGlyph imgIcon, Image? imgLogo, Label txtSport, Label? txtCount, Button button)
    {
        this.imgIcon = imgIcon;
        this.imgLogo = imgLogo;
        this.txtSport = txtSport;
        this.txtCount = txtCount;
        this.button = button;
    }

    public void Set(int glyph, string? name, int count, Action onClick)
    {
        imgIcon.Glyph = glyph;
        txtSport.Text = name ?? "";
        if (txtCount != null)
        {
            txtCount.Text = count > 0 ? NumberFormat.Plain(count) : "";
            // The label's parent is hidden too, so a count of zero leaves no empty holder behind;
            // the all-sports screen passes 0 for this reason.
            txtCount.Element.Parent?.SetActive(count > 0);
        }
        button.OnClick.Set(onClick);
    }

    public void Logo(InfoType kind, int id)
    {
        if (imgLogo == null) return;
        // Clearing first keeps an earlier logo from showing under the new name while the load
        // runs.
        imgLogo.Texture = null;
        StartRoutine(BettingManagerScript.LoadLogo(imgLogo, kind, id));
    }
}
