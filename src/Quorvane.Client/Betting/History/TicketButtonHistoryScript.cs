/*
 * Fills one row of the bet history and keeps it in step with its ticket. Set stores the ticket,
 * writes the labels, then derives the outcome, the possible win and the cash-out strip through
 * TicketRules. A tap runs Enlarge, which creates a TicketMatchObjectScript for each non-null leg
 * of that stored ticket. When the strip reports a cash-out, OnCashedOut edits the stored ticket
 * and derives the outcome again, so legs unfolded later show the new state too.
 */
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using Icons = Quorvane.Client.Skin.Icons;

namespace Quorvane.Client.Betting.History;

/// <summary>One ticket: number, date, type, stake, possible win and outcome; a tap unfolds its legs.</summary>
public sealed class TicketButtonHistoryScript : Component
{
    /// <summary>
    /// UnfoldedHeight is the sum of the other two, 170 + 320 = 490, so change them together.
    /// </summary>
    public const float FoldedHeight = 170, UnfoldedHeight = 490, DetailsHeight = 320;
    public const string TextSingle = "Single";

    public Label txtTicketID { get; init; } = null!;
    public Label txtDate { get; init; } = null!;
    public Label txtType { get; init; } = null!;
    public Label txtAmount { get; init; } = null!;
    public Label txtWinSum { get; init; } = null!;
    public OutcomeBadge imgStatus { get; init; } = null!;
    /// <summary>
    /// Indexed by the numbers TicketRules returns, 0 to 3, so the order of the entries matters.
    /// </summary>
    public OutcomePicture[] statuses { get; init; } = HistoryView.Statuses;
    public HistoryResponseData? historyData { get; private set; }
    public BetStatus betStatus { get; private set; } = BetStatus.Pending;
    public bool isEnlarged { get; private set; }
    public bool isLost { get; private set; }
    public int wonCount { get; private set; }
    public Element imgEnlarged { get; init; } = null!;
    public Template<TicketMatchObjectScript> prefTicketMatch { get; init; } = null!;
    public Element parent { get; init; } = null!;
    public IconGlyph? chevron { get; init; }
    /// <summary>The tap on the row's summary.</summary>
    public Button? button { get; init; }
    public List<TicketMatchObjectScript> listLegs { get; private set; } = [];
    public MainScreenContext? context { get; set; }
    /// <summary>The cash-out strip along the bottom, shown for open and cashed-out tickets.</summary>
    public CashOut.CashOutScript? cashOut { get; init; }

    protected override void Awake()
    {
        button?.OnClick.Set(Enlarge);
        if (cashOut != null) cashOut.CashedOut += OnCashedOut;
    }

    public void Set(HistoryResponseData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        historyData = data;
        // The details start hidden, and the badge stays off until SetStatus has chosen its
        // picture.
        imgEnlarged.SetActive(false);
        imgStatus.Element.SetActive(false);
        txtTicketID.Text = NumberFormat.Plain(data.id);
        txtDate.Text = data.betDate ?? "";
        txtType.Text = data.betType == 1 ? TextSingle : "Multi " + NumberFormat.Plain(data.bets?.Count ?? 0);
        txtAmount.Text = data.betAmount is { } amount ? NumberFormat.Plain(amount) : "";
        SetStatus();
        SetCashOut();
    }

    /// <summary>Open tickets offer a cash-out, cashed-out ones say what they paid; others show no strip.</summary>
    public void SetCashOut()
    {
        var data = historyData;
        if (cashOut == null || data == null) return;
        var legs = (data.bets ?? []).Where(l => l != null).ToList();
        // A leg's status alone can mark the ticket as cashed out while cashOut is 0; winAmount
        // then supplies the sum, or 0 if that is null too.
        if (TicketRules.IsCashedOut(data)) cashOut.SetCashedOut(data.id, data.cashOut > 0 ? data.cashOut : (int)(data.winAmount ?? 0));
        else if (TicketRules.IsOpen(data)) cashOut.SetOpen(data.id, legs.Select(l => l.matchId));
        cashOut.Element.SetActive(TicketRules.IsCashedOut(data) || TicketRules.IsOpen(data));
        Resize();
    }

    /// <summary>Takes the height of the shown parts now, as the row's stack does on the next layout.</summary>
    public void Resize()
    {
        // Only the height changes; a row without a VerticalLayout keeps its size.
        if (Element.Get<VerticalLayout>() is { } stack) Element.SizeDelta = Element.SizeDelta with { Y = stack.PreferredSize().Y };
    }

    private void OnCashedOut(int amount)
    {
        var data = historyData;
        if (data == null) return;
        // The ticket is edited before SetStatus because SetStatus reads it back: with an amount of
        // 250, IsCashedOut becomes true and the win label shows 250.
        data.cashOut = amount;
        data.winAmount = amount;
        // Legs already decided keep their status in the data; only pending or not yet resulted
        // ones become cashed out.
        foreach (var leg in data.bets ?? [])
            if (leg != null && TicketRules.IsOpenLeg(leg.status)) leg.status = BetStatus.CashedOut;
        SetStatus();
        foreach (var leg in listLegs)
            if (!leg.IsDestroyed && leg.imgStatus != null) leg.imgStatus.Show(statuses, TicketRules.LegPicture(BetStatus.CashedOut));
    }

    public void SetStatus()
    {
        var data = historyData;
        if (data == null) return;
        var legs = data.bets ?? [];
        betStatus = BetStatus.Pending;
        if (legs.Count >= 2)
        {
            wonCount = 0;
            isLost = false;
            var prices = new List<float>(legs.Count);
            foreach (var leg in legs)
            {
                if (leg == null) continue;
                if (TicketRules.IsWon(leg.status)) wonCount++;
                if (TicketRules.IsLost(leg.status)) isLost = true;
                prices.Add(leg.price);
            }
            // What the service pays if every leg wins: whole chips, rounded down.
            txtWinSum.Text = data.betAmount is { } amount ? NumberFormat.Plain(BetSlipMath.Payout(amount, prices)) : "";
            // The order decides: a lost leg outranks a cash-out, and a cash-out outranks all legs
            // won. With three legs, two won and one pending, wonCount is 2, not 3, so the ticket
            // stays Pending. A null leg is skipped above but still counts in legs.Count, so it
            // keeps the ticket from reading Won.
            betStatus = isLost ? BetStatus.Lost : TicketRules.IsCashedOut(data) ? BetStatus.CashedOut : wonCount == legs.Count ? BetStatus.Won : BetStatus.Pending;
        }
        else if (legs.Count == 1 && legs[0] is { } only)
        {
            // A single ticket takes its leg's status as it is; TicketPicture later treats MWon
            // like Won.
            betStatus = only.status;
            txtWinSum.Text = data.betAmount is { } amount ? NumberFormat.Plain(BetSlipMath.Payout(amount, [only.price])) : "";
        }
        // A cashed-out ticket's possible win is what it paid.
        if (TicketRules.IsCashedOut(data)) txtWinSum.Text = NumberFormat.Plain(data.cashOut > 0 ? data.cashOut : (int)(data.winAmount ?? 0));
        var picture = TicketRules.TicketPicture(betStatus);
        // Picture 0 means still open, and the badge then keeps the glyph it already has, at first
        // its template's.
        if (picture != 0) imgStatus.Show(statuses, picture);
        imgStatus.Element.SetActive(true);
    }

    /// <summary>Folds or unfolds; unfolding builds the legs anew.</summary>
    public void Enlarge()
    {
        isEnlarged = !isEnlarged;
        imgEnlarged.SetActive(isEnlarged);
        // Measured after the details are switched on or off, so the height follows the new state.
        Resize();
        if (chevron != null) chevron.Glyph = isEnlarged ? Icons.ChevronUp : Icons.ChevronDown;
        if (!isEnlarged) return;
        // The old rows go first, because the new ones are created under the same parent and the
        // legs would otherwise appear twice.
        foreach (var leg in listLegs)
            if (!leg.IsDestroyed) leg.Element.Destroy();
        listLegs.Clear();
        foreach (var bet in historyData?.bets ?? [])
        {
            if (bet == null) continue;
            var leg = prefTicketMatch.Instantiate(parent);
            leg.context = context;
            leg.Set(bet, statuses);
            listLegs.Add(leg);
        }
    }
}
