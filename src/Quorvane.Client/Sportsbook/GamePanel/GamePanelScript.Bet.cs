using Quorvane.Client.Betting;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Sportsbook.GamePanel;

/// <summary>Placing the slip as one "doBet" and showing its ticket.</summary>
public sealed partial class GamePanelScript
{
    public const string PlaceBetText = "Place bet";
    public const string LoadingText = "Loading";
    public const string TextTicketEmpty = "Your ticket is empty";
    public const string TextWentWrong = "Something went wrong";
    public const string TextClose = "Close";
    public const string AcceptChangesText = "Accept changes";
    public const string TextMatchOver = "This match is over: bets on it are no longer taken.";

    /// <summary>Refusals the slip understands: the price dropped, or a multiple holds two selections of one match.</summary>
    public const string PriceChangedName = "PRICE_CHANGED";
    public const string SameMatchName = "SAME_MATCH_SELECTIONS";
    public const string MatchClosedName = "MATCH_CLOSED";

    /// <summary>Said when a bet is refused because a match of the slip has ended.</summary>
    public static string MatchOverText(string game) =>
        game.Length > 0 ? "The match " + game + " is over: remove it from your slip to place the bet." : TextMatchOver;

    // With "Accept any change" a dropped price is taken and the bet sent again, once per press.
    private int _resends;

    /// <summary>Said when a refusal moved a row to its new price.</summary>
    public static string PriceChangedText(string selection, float price) =>
        "The price of " + selection + " has changed to " + NumberFormat.General(price) + ".\nCheck your slip and place the bet again.";

    private static string PriceChangedText(int selectionId, float price) =>
        PriceChangedText(SlipRows().FirstOrDefault(r => r.eventID == selectionId)?.txtBetName.Text ?? "a selection", price);

    public Button btnBetConfirm => _slip.btnBetConfirm;
    public Label btnBetConfirmText => _slip.btnBetConfirmText;
    public bool isPlacingBet { get; private set; }
    public TicketExampleScript panelTicket => _slip.panelTicket;
    public Element? objTest => _slip.objTest;

    public void BetConfirm()
    {
        if (isPlacingBet) return;
        // The first press takes the changed prices the slip shows; the next one places them.
        if (AcceptPriceChanges())
        {
            ShowConfirmLabel();
            return;
        }
        _resends = 0;
        isPlacingBet = true;
        btnBetConfirmText.Text = LoadingText;
        var refusal = BetSlipMath.Refusal(BettingManagerScript.betSum, BettingManagerScript.betCoeficent, BettingManagerScript.balance,
            BettingManagerScript.gosNum);
        if (refusal == null)
        {
            BetEmit();
            return;
        }
        shell?.ShowPopup(refusal, TextClose, () => shell.HidePopup());
        PlacingDone();
    }

    /// <summary>Prepares the ticket (hidden until the answer) and sends the slip.</summary>
    public void BetEmit()
    {
        var rows = SlipRows();
        var bets = new List<Bet>(rows.Count);
        var lines = new List<TicketLine>(rows.Count);
        decimal total = 1;
        foreach (var row in rows)
        {
            bets.Add(new Bet { matchId = row.matchId, event_id = row.eventID, price = row.bet });
            // The ticket shows each price as the service stores it, and the win it will pay.
            var accepted = BetSlipMath.AcceptedPrice(row.bet);
            total *= accepted;
            lines.Add(new TicketLine(row.date, row.competitionName, row.txtGame.Text, row.txtBetName.Text, NumberFormat.General((float)accepted)));
        }
        var stake = BettingManagerScript.betSum;
        panelTicket.games = [.. lines];
        panelTicket.sum = NumberFormat.Plain(stake);
        panelTicket.odd = NumberFormat.General((float)total);
        panelTicket.win = NumberFormat.Plain(BetSlipMath.Payout(stake, rows.Select(r => r.bet)));
        panelTicket.Set();
        var request = new BetData
        {
            request = WireRequests.DoBet,
            data = new Params { type = BetSlipMath.BetType(rows.Count), bets = bets, amount = stake },
        };
        ServiceRequest.SendText(WireEvents.Action, WireJson.Serialize(request), OnBetCallBack);
    }

    /// <summary>The "doBet" answer: code 1 keeps the slip; anything else is the player's new balances.</summary>
    public void OnBetCallBack(string? text)
    {
        bool resent = false;
        try
        {
            // The raw answer is already in the log ("answer action").
            BetResponse? answer = null;
            if (text != null) WireJson.TryDeserialize(text, out answer);
            if (answer == null || answer.code == 1)
            {
                // A dropped price: the row shows it (or takes it, as the setting says) and the slip stays open,
                // so nothing is placed at a price the player has not agreed to.
                if (answer?.error is { name: PriceChangedName, data: { price: > 1 } changed } && IsInSlip(changed.event_id))
                {
                    UpdateSlipPrice(changed.event_id, changed.price);
                    if (PriceChanges.Mode == PriceChangeMode.AcceptAny && !HasPriceChanges() && _resends++ == 0 && BetSlipMath.CanPlace(BettingManagerScript.betSum,
                            BettingManagerScript.betCoeficent, BettingManagerScript.balance))
                    {
                        BetEmit();
                        resent = true;
                        return;
                    }
                    shell?.ShowPopup(PriceChangedText(changed.event_id, changed.price), TextClose, () => shell.HidePopup());
                    return;
                }
                // Refused, or nothing readable came back: the bet is not known to be placed, so keep the slip.
                var message = answer?.error switch
                {
                    { name: SameMatchName, description: { Length: > 0 } why } => why,
                    { name: MatchClosedName } closed => MatchOverText(GameOf(closed.data?.event_id)),
                    _ => TextWentWrong,
                };
                shell?.ShowPopup(message, TextClose, () => shell.HidePopup());
                CloseBetSlip();
                return;
            }
            var player = WireJson.Deserialize<Player>(text!) ?? throw new InvalidOperationException("no player in the answer");
            shell?.SetBalance(player);
            BettingManagerScript.balance = player.chips;
            Shell.SoundService.Play(Shell.UiSound.Coins);
            ClearAll();
            CloseBetSlip();
            ViewTicket();
        }
        catch (Exception ex)
        {
            ClientLog.Error("doBet answer", ex.Message);
        }
        finally
        {
            if (!resent) PlacingDone();
        }
    }

    // The match text of the slip row holding this selection, or empty.
    private static string GameOf(int? selectionId) =>
        selectionId is { } id ? SlipRows().FirstOrDefault(r => r.eventID == id)?.txtGame.Text ?? "" : "";

    private void PlacingDone()
    {
        isPlacingBet = false;
        btnBetConfirmText.Text = PlaceBetText;
        ShowConfirmLabel();
    }

    public void ViewTicket()
    {
        objTest?.SetActive(false);
        panelTicket.layers ??= context?.Layers;
        if (panelTicket.cashOut != null) panelTicket.cashOut.screen ??= shell;
        panelTicket.Show();
        panelTicket.Element.SetAsLastSibling();
    }
}
