using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Betting;

/// <summary>One row of the bet slip: the match, the selection and the price it was added with.</summary>
public sealed class BetSlipObjectScript : Component
{
    public Label txtGame = null!;
    public Label txtBetName = null!;
    public Label txtBetOdd = null!;
    public Button? btnRemove;

    public int matchId;

    /// <summary>The price when the selection was added; pushes never change it.</summary>
    public float bet = 1;
    public int eventID;
    public string date = "";
    public string competitionName = "";

    private GamePanelScript? _owner;

    public void Set(GamePanelScript owner, string matchVS, Selection selection, Match match, string matchDate, string competition)
    {
        ArgumentNullException.ThrowIfNull(selection);
        ArgumentNullException.ThrowIfNull(match);
        _owner = owner;
        txtGame.Text = matchVS;
        txtBetName.Text = selection.name ?? "";
        matchId = match.id;
        bet = selection.price;
        eventID = selection.id;
        date = matchDate;
        competitionName = competition;
        txtBetOdd.Text = NumberFormat.General(bet);
        btnRemove?.OnClick.Set(RemoveBet);
    }

    public void RemoveBet() => _owner?.RemoveBet(this);
}
