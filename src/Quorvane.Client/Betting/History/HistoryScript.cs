/*
 * Loads the player's tickets page by page and appends a row for each to a scrolling list. Opening
 * the page resets the page number and requests page 0; More raises the number and requests again,
 * and both answers arrive in OnHistoryCallBack, which only adds rows. A ticket to unfold must be
 * named before its row arrives, because rows already listed are not searched.
 */
using System.Numerics;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using Icons = Quorvane.Client.Skin.Icons;

namespace Quorvane.Client.Betting.History;

/// <summary>The bet history page: pages of tickets, "More" after the rows loaded so far.</summary>
public sealed class HistoryScript : SubAbstractPages
{
    /// <summary>
    /// Not sent with the request; it only serves to place More, so it has to agree with the rows a
    /// full answer brings.
    /// </summary>
    public const int PageSize = 20;

    public Template<TicketButtonHistoryScript> prefTicketButton { get; init; } = null!;
    public Element parent { get; init; } = null!;
    public Button btnMore { get; init; } = null!;
    public int pageTickets { get; private set; }
    public List<TicketButtonHistoryScript> listTickets { get; private set; } = [];
    public Element? panelEmpty { get; init; }
    public MainScreenContext? context { get; init; }
    /// <summary>The confirmation every row's cash-out asks through.</summary>
    public CashOut.CashOutConfirmScript? cashOutConfirm { get; init; }

    // A ticket to show unfolded when its row arrives (a settlement notice was tapped); 0 for none.
    private int _unfold;

    protected override void Awake() => btnMore.OnClick.Set(MoreTickets);

    /// <summary>The next rows that arrive unfold the row of this ticket (the newest tickets come first).</summary>
    public void UnfoldWhenShown(int ticketId) => _unfold = ticketId;

    public override void openThisPage()
    {
        context?.Screen.ShowTab(EnumsHolder.BottomMenus.Profile);
        Set();
    }

    public override void closeThisPage()
    {
        // Drops a pending unfold, so a later opening does not unfold a ticket nobody asked for
        // then.
        _unfold = 0;
        Element.SetActive(false);
    }

    /// <summary>Starts again at the first page with an empty list.</summary>
    public void Set()
    {
        pageTickets = 0;
        GetHistory();
        ClearContent();
        btnMore.Element.SetActive(false);
        Element.SetActive(true);
        parent.SetActive(true);
    }

    public void MoreTickets()
    {
        pageTickets++;
        GetHistory();
    }

    public void GetHistory()
    {
        var request = new Protocol.History
        {
            request = WireRequests.BetHistory,
            data = new HistoryData { type = 1, page = pageTickets },
        };
        ServiceRequest.Send<List<HistoryResponseData>>(WireEvents.Action, request, RefusalRule.None, OnHistoryCallBack, showLoader: true);
    }

    public void OnHistoryCallBack(List<HistoryResponseData> tickets)
    {
        ArgumentNullException.ThrowIfNull(tickets);
        // Only an empty answer hides More: after a last page of 5 rows it still shows, and the
        // next press hides it.
        if (tickets.Count == 0) btnMore.Element.SetActive(false);
        else
        {
            btnMore.Element.SetActive(true);
            foreach (var ticket in tickets)
            {
                if (ticket == null) continue;
                var row = prefTicketButton.Instantiate(parent);
                row.context = context;
                if (row.cashOut != null)
                {
                    // With no confirmation set, a press on the row's strip sends the cash-out
                    // without asking.
                    row.cashOut.confirm = cashOutConfirm;
                    row.cashOut.screen = context?.Screen;
                }
                // Listed before it is filled, so ClearContent removes the row even if Set throws.
                listTickets.Add(row);
                Guarded.Run("history row", () =>
                {
                    row.Set(ticket);
                    if (_unfold != 0 && ticket.id == _unfold)
                    {
                        _unfold = 0;
                        row.Enlarge();
                    }
                });
            }
        }
        // The captions hold index 0, so a full page 0 fills 1 to 20 and More goes to 21; after
        // page 1 it goes to 41.
        btnMore.Element.SetSiblingIndex(pageTickets * PageSize + PageSize + 1);
        // Counts the rows of all loaded pages, so an empty later page does not bring up the note.
        panelEmpty?.SetActive(listTickets.Count == 0);
    }

    public void ClearContent()
    {
        foreach (var row in listTickets)
            if (!row.IsDestroyed) row.Element.Destroy();
        listTickets.Clear();
    }
}
