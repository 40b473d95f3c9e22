using Quorvane.Client.Net;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.StatisticsTab;

#pragma warning disable IDE1006, CA1002 // member names and shapes are the game's own
/// <summary>An entry of the all-sports, sport and competitions screens: an icon or logo, a name and a count.</summary>
public sealed class StatSportTypeButtonScript : Component
{
    public IconGlyph imgIcon = null!;
    public Image? imgLogo;
    public Label txtSport = null!;
    public Label? txtCount;
    public Button button = null!;

    public void Set(int glyph, string? name, int count, Action onClick)
    {
        imgIcon.Glyph = glyph;
        txtSport.Text = name ?? "";
        if (txtCount != null)
        {
            txtCount.Text = count > 0 ? NumberFormat.Plain(count) : "";
            txtCount.Element.Parent?.SetActive(count > 0);
        }
        button.OnClick.Set(onClick);
    }

    public void Logo(InfoType kind, int id)
    {
        if (imgLogo == null) return;
        imgLogo.Texture = null;
        StartRoutine(BettingManagerScript.LoadLogo(imgLogo, kind, id));
    }
}
#pragma warning restore IDE1006, CA1002
