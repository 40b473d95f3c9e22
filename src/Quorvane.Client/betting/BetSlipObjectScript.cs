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

    /// <summary>Shown while another row of the slip is of the same match: the service does not combine them.</summary>
    public Label? txtSameMatch;
    public const string SameMatchNote = "Same match: cannot be combined in a multiple";

    public int matchId;

    /// <summary>The price the player sees: the one when added, then each new price of the open match or of a refusal.</summary>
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

    /// <summary>The row takes a new price; true when it changed.</summary>
    public bool SetPrice(float price)
    {
        if (!(price > 1) || price == bet) return false;
        bet = price;
        txtBetOdd.Text = NumberFormat.General(bet);
        return true;
    }

    public bool IsMarkedSameMatch => txtSameMatch?.Element.ActiveSelf == true;

    /// <summary>Shows or hides the same-match note; the row grows to make room for it.</summary>
    public void MarkSameMatch(bool marked)
    {
        if (txtSameMatch is null || txtSameMatch.Element.ActiveSelf == marked) return;
        txtSameMatch.Element.SetActive(marked);
        BetSlipView.LayOutRow(this, marked);
    }
}
