using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook;

/// <summary>One region or competition of a list: name, number of games, logo and a statistics button.</summary>
public sealed class TournamentScript : Component
{
    public Label txtTournamentName = null!;
    public Label txtCount = null!;
    public Image imgTournamentLogo = null!;
    public Button btnStatistic = null!;
    public Button button = null!;
    public InfoType iType;
    public int logoID;

    public void Set(InfoType kind, int id, string? name, int count, Action onClick, Action onStatistic)
    {
        iType = kind;
        logoID = id;
        txtTournamentName.Text = name ?? "";
        txtCount.Text = NumberFormat.Plain(count);
        button.OnClick.Set(onClick);
        btnStatistic.OnClick.Set(onStatistic);
        imgTournamentLogo.Texture = null;
        StartRoutine(BettingManagerScript.LoadLogo(imgTournamentLogo, iType, logoID));
    }
}
