using System.Collections;
using Quorvane.Client.Net;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;

namespace Quorvane.Client.Shell;

/// <summary>
/// A short notice on any screen when one of the player's tickets settles while they are online ("Ticket won: +108",
/// "Ticket lost"); a tap opens the bet history with that ticket unfolded. The service tells of a settlement only by its "profileUpdate", so
/// each push asks for the newest tickets and compares them with the ones seen open before.
/// </summary>
public sealed class SettlementNoticeScript : Behaviour
{
    public const string TextWon = "Ticket won: +";
    public const string TextLost = "Ticket lost";
    public const float ShowSeconds = 4f;

    private Button _button = null!;
    private Label _text = null!;
    public MenuManager? menuManager { get; private set; }
    public ClientSession session { get; private set; } = ClientSession.Current;

    // Ticket id -> still open, as last seen.
    private readonly Dictionary<int, bool> _open = [];
    private bool _baseline;
    private bool _asking;
    private bool _askAgain;
    private Routine? _hiding;

    /// <summary>The ticket the notice shows; 0 when none.</summary>
    public int TicketId { get; private set; }

    /// <summary>The notice's host stays active (so it hears pushes); the button is what shows.</summary>
    public bool IsShown => _button.Element.ActiveSelf;

    /// <summary>Connects the notice to the page manager (the history it opens) and the session whose tickets it watches.</summary>
    public void Connect(MenuManager menuManager, ClientSession session)
    {
        this.menuManager = menuManager;
        this.session = session;
    }

    /// <summary>The notice's own elements, handed over by its view before the first frame.</summary>
    public void Attach(Button button, Label text)
    {
        _button = button ?? throw new ArgumentNullException(nameof(button));
        _text = text ?? throw new ArgumentNullException(nameof(text));
    }

    protected override void Awake() => _button.OnClick.Set(OpenHistory);

    protected override void Start()
    {
        session.Connection.ProfileUpdate += OnProfileUpdate;
        Ask();
    }

    protected override void OnDestroy() => session.Connection.ProfileUpdate -= OnProfileUpdate;

    private void OnProfileUpdate(string _)
    {
        if (!IsDestroyed) Ask();
    }

    /// <summary>Asks for the newest tickets (one request at a time; a push meanwhile asks once more after it).</summary>
    public void Ask()
    {
        if (_asking)
        {
            _askAgain = true;
            return;
        }
        _asking = true;
        ServiceRequest.Send<List<HistoryResponseData>>(WireEvents.Action,
            new History { request = WireRequests.BetHistory, data = new HistoryData { type = 1, page = 0 } },
            RefusalRule.None, Answered, _ => Answered(null));
    }

    private void Answered(List<HistoryResponseData>? tickets)
    {
        _asking = false;
        if (IsDestroyed) return;
        if (tickets != null) Take(tickets);
        if (!_askAgain) return;
        _askAgain = false;
        Ask();
    }

    /// <summary>Compares the newest tickets with those seen before; a ticket seen open that has now won or lost is shown.</summary>
    public void Take(IReadOnlyList<HistoryResponseData> tickets)
    {
        ArgumentNullException.ThrowIfNull(tickets);
        foreach (var ticket in tickets)
        {
            if (ticket == null) continue;
            var outcome = Outcome(ticket);
            var wasOpen = _open.TryGetValue(ticket.id, out var open) && open;
            if (_baseline && wasOpen && outcome is BetStatus.Won or BetStatus.Lost) Show(ticket, outcome);
            _open[ticket.id] = outcome == BetStatus.Pending;
        }
        _baseline = true;
    }

    /// <summary>Pending while any leg is open (and none lost), Won when every leg won, Lost when one lost; else the leg's own status.</summary>
    public static BetStatus Outcome(HistoryResponseData ticket)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        var legs = (ticket.bets ?? []).Where(l => l != null).ToList();
        if (legs.Count == 0) return BetStatus.Pending;
        if (legs.Any(l => l.status is BetStatus.Lost or BetStatus.MLost)) return BetStatus.Lost;
        if (legs.All(l => l.status is BetStatus.Won or BetStatus.MWon)) return BetStatus.Won;
        if (legs.Any(l => l.status is BetStatus.Pending or BetStatus.NotResulted)) return BetStatus.Pending;
        return legs.Count == 1 ? legs[0].status : BetStatus.Caneled;
    }

    /// <summary>What a won ticket paid: the service's amount when it sends one, else the stake times the prices, rounded down.</summary>
    public static int Paid(HistoryResponseData ticket)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        if (ticket.winAmount is > 0 and var win) return (int)Math.Floor(win);
        var product = (ticket.bets ?? []).Where(l => l != null).Aggregate(1.0, (p, l) => p * l.price);
        return (int)Math.Floor((ticket.betAmount ?? 0) * product + 1e-6);
    }

    private void Show(HistoryResponseData ticket, BetStatus outcome)
    {
        TicketId = ticket.id;
        _text.Text = outcome == BetStatus.Won
            ? TextWon + NumberFormat.Plain(Paid(ticket))
            : TextLost;
        Element.SetAsLastSibling();
        _button.Element.SetActive(true);
        StopRoutine(_hiding);
        _hiding = StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(ShowSeconds);
        Hide();
    }

    public void Hide()
    {
        StopRoutine(_hiding);
        _hiding = null;
        _button.Element.SetActive(false);
    }

    /// <summary>The tap: the bet history opens with this ticket unfolded (it is among the newest).</summary>
    public void OpenHistory()
    {
        Hide();
        if (menuManager?.historyScriptState is not { } history) return;
        (history as Betting.History.HistoryScript)?.UnfoldWhenShown(TicketId);
        menuManager.setMenuState(history, menuManager.currentState);
    }
}
