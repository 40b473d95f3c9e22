/*
 * Fills one row of a region or competition list: Set records the kind and id, shows the name and
 * count, hooks up both buttons and starts the logo routine.
 */
using Quorvane.Client.State;
using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook;

/// <summary>One region or competition of a list: name, number of games, logo and a statistics button.</summary>
public sealed class TournamentScript : Component
{
    public Label txtTournamentName { get; init; } = null!;
    public Label txtCount { get; init; } = null!;
    public Image imgTournamentLogo { get; init; } = null!;
    public Button btnStatistic { get; init; } = null!;
    public Button button { get; init; } = null!;
    public InfoType iType { get; private set; }
    public int logoID { get; private set; }

    public void Set(InfoType kind, int id, string? name, int count, Action onClick, Action onStatistic)
    {
        iType = kind;
        logoID = id;
        txtTournamentName.Text = name ?? "";
        txtCount.Text = NumberFormat.Plain(count);
        button.OnClick.Set(onClick);
        btnStatistic.OnClick.Set(onStatistic);
        // Clearing comes before the routine starts, so a row that is set again does not keep its
        // previous logo while the new one loads.
        imgTournamentLogo.Texture = null;
        StartRoutine(BettingManagerScript.LoadLogo(imgTournamentLogo, iType, logoID));
    }
}
