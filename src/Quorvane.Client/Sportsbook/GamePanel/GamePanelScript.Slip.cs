using Quorvane.Client.Betting;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook.GamePanel;

/// <summary>The bet slip's controls and rules (the slip itself lives in the shared state).</summary>
public sealed partial class GamePanelScript
{
    private BetSlipParts _slip = null!;

    /// <summary>Takes the slip's elements from the slip view, once, before the page wakes.</summary>
    public void BindSlip(BetSlipParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (_slip != null) throw new InvalidOperationException("The slip is already bound.");
        _slip = parts;
    }

    public InputField inputBetSum => _slip.inputBetSum;
    public Label txtBetCoeficent => _slip.txtBetCoeficent;
    public Label txtWinSum => _slip.txtWinSum;
    public Label txtOddsCount => _slip.txtOddsCount;

    /// <summary>The badge of the floating slip button; its label shows the number of selections.</summary>
    public Element imgBetSlipNotification => _slip.imgBetSlipNotification;
    public Label txtBetSlipNotification => _slip.txtBetSlipNotification;

    public Template<BetSlipObjectScript> goBetObjPref => _slip.goBetObjPref;
    public Element goParent => _slip.goParent;
    public Element? emptySlipHint => _slip.emptySlipHint;

    public Button? btnBetPlus => _slip.btnBetPlus;
    public Button? btnBetMinus => _slip.btnBetMinus;

    /// <summary>Quick-stake buttons with their amounts.</summary>
    public IReadOnlyList<(Button Button, int Amount)> quickStakes => _slip.quickStakes;

    public int bettingSum { get; private set; } = 10;
    public float localBet { get; private set; }

    /// <summary>The slip page; set when the main screen is built.</summary>
    public PanelBettingScript? panelBetting => _slip?.panelBetting;

    private void AwakeSlip()
    {
        inputBetSum.OnEndEdit.Set(_ => EndBetSumEditInput());
        inputBetSum.OnValueChanged.Set(BetSumTyped);
        // Typing replaces the stake shown instead of adding digits to it.
        inputBetSum.SelectAllOnFocus = true;
        btnBetPlus?.OnClick.Set(BetPlus);
        btnBetMinus?.OnClick.Set(BetMinus);
        foreach (var (button, amount) in quickStakes) button.OnClick.Set(() => SetBetSumSpecial(amount));
        btnBetConfirm.OnClick.Set(BetConfirm);
        btnBetConfirmText.Text = PlaceBetText;
        SetCoeficent();
    }

    /// <summary>The rows of the slip, in the order they were added.</summary>
    public static List<BetSlipObjectScript> SlipRows()
    {
        var rows = new List<BetSlipObjectScript>();
        if (BettingManagerScript.listBetObjects is { } list)
            foreach (var e in list)
                if (e is { IsDestroyed: false } && e.Get<BetSlipObjectScript>() is { } row) rows.Add(row);
        return rows;
    }

    /// <summary>The selection stands in the slip.</summary>
    public static bool IsInSlip(int selectionId)
    {
        foreach (var row in SlipRows())
            if (row.eventID == selectionId) return true;
        return false;
    }

    /// <summary>An odds button was pressed: the slip opens and the selection goes in, or out when it was there.</summary>
    public void SetBet(Selection selection, ButtonOddScript button, Match m)
    {
        ArgumentNullException.ThrowIfNull(selection);
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(m);
        OpenBetSlip();
        if (BettingManagerScript.gosNum >= BetSlipMath.MaxSelections) return;
        if (BettingManagerScript.gosNum == 0 || BettingManagerScript.listBetObjects is null)
        {
            BettingManagerScript.listBetObjects = [];
            BettingManagerScript.listBetButtons = [];
        }
        var objects = BettingManagerScript.listBetObjects;
        var buttons = BettingManagerScript.listBetButtons ??= [];
        foreach (var row in SlipRows())
        {
            if (row.eventID != selection.id) continue;
            objects.Remove(row.Element);
            row.Element.Destroy();
            buttons.Remove(button.Element);
            SlipChanged();
            return;
        }
        localBet = selection.price;
        var item = goBetObjPref.Instantiate(goParent);
        var competition = SportBookScript.Instance?.txtCompetition.Text ?? "";
        item.Set(this, matchVS, selection, m, BettingManagerScript.GetCorrectTime(m.date), competition);
        objects.Add(item.Element);
        buttons.Add(button.Element);
        SlipChanged();
    }

    /// <summary>A row's own remove button.</summary>
    public void RemoveBet(BetSlipObjectScript row)
    {
        ArgumentNullException.ThrowIfNull(row);
        BettingManagerScript.listBetObjects?.Remove(row.Element);
        // The pressed button of that selection goes back to its active look.
        if (BettingManagerScript.listBetButtons is { } buttons)
        {
            foreach (var e in buttons.ToArray())
            {
                if (e.IsDestroyed || e.Get<ButtonOddScript>() is not { } odd || odd.selection?.id != row.eventID) continue;
                if (odd.Look == OddLook.Selected) odd.SetActiveColor();
                buttons.Remove(e);
            }
        }
        if (!row.Element.IsDestroyed) row.Element.Destroy();
        SlipChanged();
    }

    /// <summary>Count and odds follow from the rows (in slip order), then the labels and the same-match notes.</summary>
    private void SlipChanged()
    {
        var rows = SlipRows();
        BettingManagerScript.gosNum = rows.Count;
        BettingManagerScript.betCoeficent = BetSlipMath.Product(rows.Select(r => r.bet));
        emptySlipHint?.SetActive(rows.Count == 0);
        // The slip may hold several selections of one match; the service places no multiple with them.
        foreach (var row in rows) row.MarkSameMatch(rows.Count(r => r.matchId == row.matchId) > 1);
        SetCoeficent();
        ShowConfirmLabel();
    }

    /// <summary>
    /// A new price for the slip row of this selection (a push of the open match, or a refusal), handled as the
    /// player's "When prices change" setting says; true when a row changed.
    /// </summary>
    public bool UpdateSlipPrice(int selectionId, float price)
    {
        var mode = PriceChanges.Mode;
        bool changed = false;
        foreach (var row in SlipRows())
            if (row.eventID == selectionId) changed |= row.Offer(price, mode);
        if (changed) SlipChanged();
        return changed;
    }

    /// <summary>Slip rows of the shown match follow its new prices as the setting says: taken, or shown for the player to accept.</summary>
    private void FollowSlipPrices(MatchUpdateData update)
    {
        if (update.markets is null || BettingManagerScript.gosNum == 0) return;
        var mode = PriceChanges.Mode;
        bool changed = false;
        foreach (var market in update.markets)
        {
            if (market?.selections is null) continue;
            foreach (var selection in market.selections.Values)
                if (selection is { price: > 1 })
                    foreach (var row in SlipRows())
                        if (row.eventID == selection.id) changed |= row.Offer(selection.price, mode);
        }
        if (changed) SlipChanged();
    }

    /// <summary>A row shows a price the player has not accepted yet.</summary>
    public static bool HasPriceChanges() => SlipRows().Any(r => r.HasPriceChange);

    /// <summary>Every shown change becomes the price sent; true when there was one.</summary>
    public bool AcceptPriceChanges()
    {
        bool changed = false;
        foreach (var row in SlipRows()) changed |= row.AcceptPriceChange();
        if (changed) SlipChanged();
        return changed;
    }

    /// <summary>"Accept changes" while a row shows a change, else "Place bet" ("Loading" stays while a bet is on its way).</summary>
    private void ShowConfirmLabel()
    {
        if (isPlacingBet) return;
        btnBetConfirmText.Text = HasPriceChanges() ? AcceptChangesText : PlaceBetText;
    }

    public void SetCoeficent()
    {
        var k = BettingManagerScript.betCoeficent;
        var stake = BettingManagerScript.betSum;
        txtBetCoeficent.Text = BetSlipMath.OddLabel(k);
        inputBetSum.SetTextWithoutNotify(NumberFormat.Plain(stake));
        txtWinSum.Text = WinLabel(stake);
        SetOddsCount();
    }

    /// <summary>What the service would pay for the slip's prices and this stake, rounded as it rounds.</summary>
    private static string WinLabel(int stake) => BetSlipMath.PayoutLabel(stake, [.. SlipRows().Select(r => r.bet)]);

    public void SetOddsCount()
    {
        var count = BettingManagerScript.gosNum;
        txtOddsCount.Text = BetSlipMath.TypeLabel(count);
        txtBetSlipNotification.Text = NumberFormat.Plain(count);
        imgBetSlipNotification.SetActive(count > 0);
    }

    public void BetPlus()
    {
        BettingManagerScript.betSum = BetSlipMath.Plus(BettingManagerScript.betSum, bettingSum, BettingManagerScript.balance);
        SetCoeficent();
    }

    public void BetMinus()
    {
        BettingManagerScript.betSum = BetSlipMath.Minus(BettingManagerScript.betSum, bettingSum);
        SetCoeficent();
    }

    public void SetBetSumSpecial(int amount)
    {
        BettingManagerScript.betSum = BetSlipMath.Special(BettingManagerScript.betSum, amount);
        SetCoeficent();
        EndBetSumEditInput();
    }

    /// <summary>
    /// Each keystroke in the stake field: the stake follows at once, capped at the balance (the field then shows
    /// the cap), so "Win:" and the field always show what "Place bet" would send.
    /// </summary>
    public void BetSumTyped(string text)
    {
        var balance = BettingManagerScript.balance;
        var stake = BetSlipMath.Typed(text, balance);
        BettingManagerScript.betSum = stake;
        if (stake == balance && BetSlipMath.Typed(text, int.MaxValue) > balance)
        {
            inputBetSum.SetTextWithoutNotify(NumberFormat.Plain(stake));
            inputBetSum.CaretPosition = inputBetSum.Text.Length;
        }
        txtWinSum.Text = WinLabel(stake);
    }

    /// <summary>Takes the typed stake: a whole number from 0 up to the balance.</summary>
    public void EndBetSumEditInput()
    {
        BettingManagerScript.betSum = BetSlipMath.Typed(inputBetSum.Text, BettingManagerScript.balance);
        SetCoeficent();
    }

    /// <summary>Empties the slip, gives the pressed buttons back their active look and closes the slip page.</summary>
    public void ClearAll()
    {
        BettingManagerScript.ClearList(BettingManagerScript.listBetObjects);
        BettingManagerScript.listBetObjects = [];
        if (BettingManagerScript.listBetButtons is { } buttons)
            foreach (var e in buttons)
            {
                if (e is not { IsDestroyed: false } || e.Get<ButtonOddScript>() is not { } odd) continue;
                if (odd.Look == OddLook.Disabled) odd.isSelected = false;
                else odd.SetActiveColor();
            }
        BettingManagerScript.listBetButtons = [];
        BettingManagerScript.betCoeficent = 1;
        BettingManagerScript.gosNum = 0;
        emptySlipHint?.SetActive(true);
        SetCoeficent();
        ShowConfirmLabel();
        CloseBetSlip();
    }

    private void OpenBetSlip()
    {
        if (panelBetting == null) return;
        var menu = menuManager ?? panelBetting.menuManager;
        if (menu?.currentState is PanelBettingScript) return;
        if (menu?.currentState is { } current) current.goToBetSlip();
        else if (menu != null) menu.setMenuState(panelBetting, this);
        else panelBetting.openThisPage();
    }

    /// <summary>Goes back from the slip page if it is the current page.</summary>
    public void CloseBetSlip()
    {
        if (panelBetting == null) return;
        var menu = menuManager ?? panelBetting.menuManager;
        if (menu == null)
        {
            panelBetting.closeThisPage();
            return;
        }
        if (ReferenceEquals(menu.currentState, panelBetting)) panelBetting.goBack();
    }
}
