using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Betting.CashOut;

/// <summary>
/// The cash-out strip of an open ticket: "Cash out 123" with the live quote (asked again while it shows on screen, at
/// least every <see cref="RefreshSeconds"/> and on each price push of one of the ticket's matches), greyed with the reason
/// when the ticket cannot be cashed out now; a press asks for confirmation, and afterwards it reads "Cashed out 123".
/// </summary>
public sealed class CashOutScript : Component
{
    public const float RefreshSeconds = 1.5f;
    public const string TextCashOut = "Cash out";
    public const string TextCashedOut = "Cashed out";
    public const string TextWentWrong = "The cash-out did not go through. Please try again.";
    public const string TextClose = "Close";

    /// <summary>Seconds between two quotes while the strip shows.</summary>
    public float refreshSeconds { get; set; } = RefreshSeconds;
    public Button btnCashOut { get; init; } = null!;
    public Label txtCashOut { get; init; } = null!;
    public Label txtReason { get; init; } = null!;
    public Label txtCashedOut { get; init; } = null!;
    public CashOutConfirmScript? confirm { get; set; }
    public Shell.IMainScreen? screen { get; set; }

    /// <summary>The ticket shown; 0 for none.</summary>
    public int betId { get; private set; }
    public HashSet<int> matchIds { get; private set; } = [];
    public CashOutQuote? quote { get; set; }
    public bool isCashedOut { get; private set; }
    public int cashedOutAmount { get; private set; }
    /// <summary>A quote or cash-out request is out.</summary>
    public bool isAsking { get; private set; }
    public bool isCashingOut { get; private set; }

    /// <summary>Runs after an accepted cash-out with the amount paid (the ticket view marks the ticket).</summary>
    public event Action<int>? CashedOut;

    private float _sinceQuote;
    private bool _askAgain;
    private readonly Action<string?> _onMarkets;

    public CashOutScript() => _onMarkets = OnMarketsChanged;

    protected override void Awake() => btnCashOut.OnClick.Set(Press);

    /// <summary>An open ticket: its quote is asked now and kept fresh while the strip shows.</summary>
    public void SetOpen(int ticketId, IEnumerable<int> matches)
    {
        ArgumentNullException.ThrowIfNull(matches);
        betId = ticketId;
        matchIds = [.. matches];
        isCashedOut = false;
        quote = null;
        ShowQuote();
        AskQuote();
    }

    /// <summary>A ticket cashed out already: the strip reads "Cashed out 123" and asks nothing.</summary>
    public void SetCashedOut(int ticketId, int amount)
    {
        betId = ticketId;
        isCashedOut = true;
        cashedOutAmount = amount;
        ShowQuote();
    }

    protected override void OnEnable()
    {
        SocketConnectionManager.gamesSocket?.On(WireEvents.MarketsChanged, _onMarkets);
        // Shown again: the quote it had may be stale.
        if (betId != 0 && !isCashedOut) AskQuote();
    }

    protected override void OnDisable() => SocketConnectionManager.gamesSocket?.Off(WireEvents.MarketsChanged, _onMarkets);

    protected override void Update()
    {
        if (betId == 0 || isCashedOut) return;
        _sinceQuote += DeltaTime;
        if (_sinceQuote >= refreshSeconds && IsOnScreen()) AskQuote();
    }

    /// <summary>Some of the strip is on the canvas: a row scrolled far out of view asks nothing until it comes back.</summary>
    public bool IsOnScreen() => App?.Canvas is not { } canvas || Element.WorldRect.Overlaps(canvas.WorldRect);

    private void OnMarketsChanged(string? text)
    {
        if (betId == 0 || isCashedOut || text == null) return;
        if (WireJson.TryDeserialize<MatchUpdateData>(text, out var update) && update != null && matchIds.Contains(update.matchId) && IsOnScreen()) AskQuote();
    }

    /// <summary>Asks "cashOutQuote"; one request at a time, a later wish is asked once the answer is in.</summary>
    public void AskQuote()
    {
        if (betId == 0 || isCashedOut) return;
        _sinceQuote = 0;
        if (isAsking)
        {
            _askAgain = true;
            return;
        }
        isAsking = true;
        int asked = betId;
        var request = new CashOutRequest { request = WireRequests.CashOutQuote, data = new CashOutData { betId = asked } };
        ServiceRequest.Send<CashOutQuote>(WireEvents.Action, request, RefusalRule.None, q => OnQuote(asked, q), _ => OnQuote(asked, null));
    }

    private void OnQuote(int asked, CashOutQuote? answer)
    {
        isAsking = false;
        if (IsDestroyed || asked != betId) return;
        if (answer != null && !isCashedOut) quote = answer;
        ShowQuote();
        if (_askAgain)
        {
            _askAgain = false;
            AskQuote();
        }
    }

    /// <summary>The strip as the quote says: the amount to press for, or greyed with the reason.</summary>
    public void ShowQuote()
    {
        bool cashed = isCashedOut;
        btnCashOut.Element.SetActive(!cashed);
        txtCashedOut.Element.SetActive(cashed);
        if (cashed)
        {
            txtCashedOut.Text = TextCashedOut + " " + NumberFormat.Plain(cashedOutAmount);
            return;
        }
        bool available = quote is { available: true, amount: > 0 } && !isCashingOut;
        btnCashOut.Interactable = available;
        txtCashOut.Text = quote is { available: true, amount: > 0 } q ? TextCashOut + " " + NumberFormat.Plain(q.amount) : TextCashOut;
        txtCashOut.Color = available ? Theme.OnAccent : Theme.Secondary;
        txtReason.Text = quote is { available: false, reason: { Length: > 0 } why } ? why : "";
        txtReason.Element.SetActive(txtReason.Text.Length > 0);
    }

    /// <summary>The press: asks "Cash out for 123?".</summary>
    public void Press()
    {
        if (quote is not { available: true, amount: > 0 } q || isCashingOut || isCashedOut) return;
        Ask(q.amount);
    }

    private void Ask(int amount)
    {
        if (confirm == null) Send(amount);
        else confirm.Ask(amount, () => Send(amount));
    }

    /// <summary>Sends "cashOut" for the amount the player accepted.</summary>
    public void Send(int amount)
    {
        if (isCashingOut || isCashedOut || betId == 0) return;
        isCashingOut = true;
        ShowQuote();
        int asked = betId;
        var request = new CashOutRequest { request = WireRequests.CashOut, data = new CashOutData { betId = asked, amount = amount } };
        ServiceRequest.Send<CashOutResponse>(WireEvents.Action, request, RefusalRule.Code, a => OnCashedOut(asked, a), a => OnRefused(asked, a), showLoader: true);
    }

    private void OnCashedOut(int asked, CashOutResponse answer)
    {
        isCashingOut = false;
        if (IsDestroyed || asked != betId) return;
        isCashedOut = true;
        cashedOutAmount = answer.amount;
        ShowQuote();
        // The top bar counts the balance up to the credited one.
        if (answer.player != null) screen?.SetBalance(answer.player);
        Shell.SoundService.Play(Shell.UiSound.Coins);
        CashedOut?.Invoke(answer.amount);
    }

    private void OnRefused(int asked, CashOutResponse? answer)
    {
        isCashingOut = false;
        if (IsDestroyed || asked != betId) return;
        if (answer?.quote != null) quote = answer.quote;
        ShowQuote();
        // The value fell: the player is asked again with the new amount.
        if (answer is { code: CashOutCodes.ValueFell, quote: { available: true, amount: > 0 } fresh })
        {
            Ask(fresh.amount);
            return;
        }
        if (answer?.quote == null)
        {
            ClientLog.Error("cashOut refused", answer?.description ?? "no answer");
            screen?.ShowPopup(answer?.description is { Length: > 0 } why ? why : TextWentWrong, TextClose, () => screen.HidePopup());
        }
    }
}
