using Quorvane.Ui;

namespace Quorvane.Client.Betting;

/// <summary>One selection of a ticket, as text.</summary>
public sealed record TicketLine(string Date, string CompName, string Game, string Winner, string Odd);

/// <summary>The ticket of the last bet prepared: type, stake, odds, possible win and one line per selection.</summary>
public sealed class TicketExampleScript : Component
{
    public Label txtType { get; init; } = null!;
    public Label txtBetSum { get; init; } = null!;
    public Label txtOddSum { get; init; } = null!;
    public Label txtPosibleWinSum { get; init; } = null!;
    public Template<TicketGameScript> prefGameTicket { get; init; } = null!;
    public Element parent { get; init; } = null!;
    public Button? btnClose { get; init; }
    /// <summary>The cash-out of the ticket just placed, once its id is known.</summary>
    public CashOut.CashOutScript? cashOut { get; init; }

    public TicketLine[] games { get; set; } = [];
    public string sum { get; set; } = "";
    public string odd { get; set; } = "";
    public string win { get; set; } = "";
    public List<TicketGameScript> objs { get; private set; } = [];

    protected override void Awake() => btnClose?.OnClick.Set(Close);

    /// <summary>Rebuilds the view from <see cref="games"/>, <see cref="sum"/>, <see cref="odd"/> and <see cref="win"/>.</summary>
    public void Set()
    {
        Templates.ClearList(objs);
        txtType.Text = Betting.BetSlipMath.TypeLabel(games.Length);
        txtBetSum.Text = sum;
        txtOddSum.Text = odd;
        txtPosibleWinSum.Text = win;
        foreach (var line in games)
        {
            var item = prefGameTicket.Instantiate(parent);
            item.Set(line);
            objs.Add(item);
        }
    }

    /// <summary>The main screen's layers: a shown ticket closes on the back key before the page changes.</summary>
    public Shell.BackLayers? layers { get; set; }

    public bool IsShown => Element.ActiveSelf;

    /// <summary>Shows the ticket over the pages.</summary>
    public void Show()
    {
        Element.SetActive(true);
        layers?.Push(this, Shell.BackLayerKind.Panel, Close, () => IsShown);
        FindTicket();
    }

    /// <summary>
    /// The answer of a bet names no ticket: the newest ticket of the first history page is the one just placed,
    /// and its cash-out shows once it is known.
    /// </summary>
    public void FindTicket()
    {
        if (cashOut == null) return;
        cashOut.Element.SetActive(false);
        if (cashOut.confirm != null) cashOut.confirm.layers = layers;
        int lines = games.Length;
        var request = new Quorvane.Protocol.History
        {
            request = Quorvane.Protocol.WireRequests.BetHistory,
            data = new Quorvane.Protocol.HistoryData { type = 1, page = 0 },
        };
        Net.ServiceRequest.Send<List<Quorvane.Protocol.HistoryResponseData>>(Quorvane.Protocol.WireEvents.Action, request, Net.RefusalRule.None, tickets =>
        {
            if (!IsShown || cashOut.IsDestroyed) return;
            var newest = tickets.Count > 0 ? tickets[0] : null;
            if (newest?.bets is not { } legs || (lines > 0 && legs.Count != lines) || !History.TicketRules.IsOpen(newest)) return;
            cashOut.SetOpen(newest.id, legs.Where(l => l != null).Select(l => l.matchId));
            cashOut.Element.SetActive(true);
        });
    }

    public void Close()
    {
        layers?.Remove(this);
        Element.SetActive(false);
    }
}

/// <summary>One line of the ticket.</summary>
public sealed class TicketGameScript : Component
{
    public Label txtDate { get; init; } = null!;
    public Label txtCompetitionName { get; init; } = null!;
    public Label txtGame { get; init; } = null!;
    public Label txtWinner { get; init; } = null!;
    public Label txtOdd { get; init; } = null!;

    public string date { get; private set; } = "";
    public string compName { get; private set; } = "";
    public string game { get; private set; } = "";
    public string winner { get; private set; } = "";
    public string odd { get; private set; } = "";

    public void Set(TicketLine line)
    {
        ArgumentNullException.ThrowIfNull(line);
        txtDate.Text = date = line.Date;
        txtCompetitionName.Text = compName = line.CompName;
        txtGame.Text = game = line.Game;
        txtWinner.Text = winner = line.Winner;
        txtOdd.Text = odd = line.Odd;
    }
}
