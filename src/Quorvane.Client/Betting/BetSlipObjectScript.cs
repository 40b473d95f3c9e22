using Quorvane.Client.Sportsbook.GamePanel;
using Quorvane.Client.Sportsbook;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Betting;

/// <summary>One row of the bet slip: the match, the selection and the price it was added with.</summary>
public sealed class BetSlipObjectScript : Component
{
    public Label txtGame { get; init; } = null!;
    public Label txtBetName { get; init; } = null!;
    public Label txtBetOdd { get; init; } = null!;
    public Button? btnRemove { get; init; }

    /// <summary>Shown while another row of the slip is of the same match: the service does not combine them.</summary>
    public Label? txtSameMatch { get; init; }
    public const string SameMatchNote = "Same match: cannot be combined in a multiple";

    public int matchId { get; private set; }

    /// <summary>The price the player agreed to and "Place bet" sends: the one when added, then each change taken or accepted.</summary>
    public float bet { get; private set; } = 1;

    /// <summary>A new price not yet accepted (shown as old → new), or 0 when the row shows no change.</summary>
    public float offered { get; private set; }
    public int eventID { get; private set; }
    public string date { get; private set; } = "";
    public string competitionName { get; private set; } = "";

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
        offered = 0;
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
        if (!(price > 1) || (price == bet && offered == 0)) return false;
        bet = price;
        offered = 0;
        ShowPrice();
        return true;
    }

    public bool HasPriceChange => offered > 1;

    /// <summary>
    /// A new price for this row: taken at once when the setting allows it, else shown as old → new until the
    /// player accepts it. A price back at the agreed one clears the change. True when the row changed.
    /// </summary>
    public bool Offer(float price, PriceChangeMode mode)
    {
        if (!(price > 1)) return false;
        if (price == bet)
        {
            if (offered == 0) return false;
            offered = 0;
            ShowPrice();
            return true;
        }
        if (PriceChanges.TakesWithoutAsking(mode, bet, price)) return SetPrice(price);
        if (price == offered) return false;
        offered = price;
        ShowPrice();
        return true;
    }

    /// <summary>The player accepted the shown change: the new price becomes the one sent.</summary>
    public bool AcceptPriceChange() => HasPriceChange && SetPrice(offered);

    private void ShowPrice()
    {
        if (HasPriceChange)
        {
            txtBetOdd.Text = NumberFormat.General(bet) + " \u2192 " + NumberFormat.General(offered);
            txtBetOdd.Color = offered > bet ? Theme.Positive : Theme.Live;
        }
        else
        {
            txtBetOdd.Text = NumberFormat.General(bet);
            txtBetOdd.Color = Theme.Accent;
        }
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
