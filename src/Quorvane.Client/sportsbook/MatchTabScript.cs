using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook;

/// <summary>One of the all / live / prematch tabs of the match list, with its counter.</summary>
#pragma warning disable IDE1006 // member names are the game's own
public sealed class MatchTabScript : Component
{
    public Label txtCount = null!;
    public Element selected = null!;
    public Button button = null!;

    public void SetCount(int count) => txtCount.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void SetActive(bool on) => selected.SetActive(on);
}
#pragma warning restore IDE1006
