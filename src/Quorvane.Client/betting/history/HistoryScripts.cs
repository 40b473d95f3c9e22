/*
 * Turns bet history replies into ticket rows and works out how each ticket stands. HistoryScript
 * requests pages and creates a TicketButtonHistoryScript per ticket; that row derives status and
 * possible win from its legs, and Enlarge creates a TicketMatchObjectScript per leg. TicketRules
 * maps a status to an index into the shared array of three pictures, and OutcomeBadge draws it.
 * The page's context is passed down from page to row to leg, where the statistics shortcut needs
 * it.
 */
using System.Numerics;
using Quorvane.Client.Diagnostics;
using Quorvane.Client.Net;
using Quorvane.Client.Shell;
using Quorvane.Client.State;
using Quorvane.Protocol;
using Quorvane.Ui;
using Quorvane.Ui.Rendering;
using Icons = Quorvane.Client.Icons;

namespace Quorvane.Client.Betting.History;

/// <summary>An outcome picture: a glyph on a tinted disc.</summary>
public readonly record struct OutcomePicture(int Glyph, Color32 Color);

/// <summary>Shows one of the three outcome pictures (0 open, 1 won, 2 lost).</summary>
#pragma warning disable IDE1006, CA1002 // member names and shapes are the game's own
public sealed class OutcomeBadge : Component
{
    public IconGlyph icon = null!;
    public Panel disc = null!;
    /// <summary>The picture shown (0, 1 or 2).</summary>
    public int picture;

    public void Show(OutcomePicture[] statuses, int index)
    {
        ArgumentNullException.ThrowIfNull(statuses);
        // An index outside the array leaves the previous picture in place.
        if (index < 0 || index >= statuses.Length) return;
        picture = index;
        icon.Glyph = statuses[index].Glyph;
        icon.Color = statuses[index].Color;
        // The disc takes the icon's own colour at 16 % opacity, so one colour per outcome serves
        // both.
        disc.Color = statuses[index].Color.WithAlpha(0.16f);
    }
}

/// <summary>The rules of a ticket's outcome and possible win.</summary>
public static class TicketRules
{
    /// <summary>
    /// The M variants count the same as the plain ones, here and in IsLost, so callers need not
    /// tell them apart.
    /// </summary>
    public static bool IsWon(BetStatus s) => s is BetStatus.Won or BetStatus.MWon;

    public static bool IsLost(BetStatus s) => s is BetStatus.Lost or BetStatus.MLost;

    /// <summary>The outcome picture of a leg: won 1, lost 2, anything else 0.</summary>
    public static int LegPicture(BetStatus s) => IsWon(s) ? 1 : IsLost(s) ? 2 : 0;

    /// <summary>
    /// The picture of a ticket: the template's (open) one while pending, won for Won and MWon, the third
    /// for every other status. A leg the service has not resulted yet is still open, not lost.
    /// </summary>
    public static int TicketPicture(BetStatus s) => s is BetStatus.Pending or BetStatus.NotResulted ? 0 : IsWon(s) ? 1 : 2;
}

/// <summary>The bet history page: pages of tickets, "More" after the rows loaded so far.</summary>
public sealed class HistoryScript : SubAbstractPages
{
    public const int PageSize = 20;

    public Template<TicketButtonHistoryScript> prefTicketButton = null!;
    public Element parent = null!;
    public Button btnMore = null!;
    public int pageTickets;
    public List<TicketButtonHistoryScript> listTickets = [];
    public Element? panelEmpty;
    public MainScreenContext? context;

    public override void openThisPage()
    {
        context?.Screen.ShowTab(EnumsHolder.BottomMenus.Profile);
        Set();
    }

    /// <summary>
    /// Only hides the page; the rows stay in memory until the next Set clears them.
    /// </summary>
    public override void closeThisPage() => Element.SetActive(false);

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
        // Pages count from 0 and Set has requested page 0, so the first press asks for page 1.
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
        if (tickets.Count == 0) btnMore.Element.SetActive(false);
        else
        {
            btnMore.Element.SetActive(true);
            foreach (var ticket in tickets)
            {
                // Null entries get no row and so do not count towards the empty note.
                if (ticket == null) continue;
                var row = prefTicketButton.Instantiate(parent);
                row.context = context;
                listTickets.Add(row);
                try
                {
                    // A ticket with unusable data is logged and its row kept, so the remaining
                    // tickets still load. Exception types outside the filter end the loop.
                    row.Set(ticket);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NullReferenceException)
                {
                    ClientLog.Error("history row", e.Message);
                }
            }
        }
        btnMore.Element.SetSiblingIndex(pageTickets * PageSize + PageSize + 1);
        // Judged by all rows loaded so far, not by this reply: an empty later page does not bring
        // up the note.
        panelEmpty?.SetActive(listTickets.Count == 0);
    }

    public void ClearContent()
    {
        foreach (var row in listTickets)
            if (!row.IsDestroyed) row.Element.Destroy();
        listTickets.Clear();
    }
}

/// <summary>One ticket: number, date, type, stake, possible win and outcome; a tap unfolds its legs.</summary>
public sealed class TicketButtonHistoryScript : Component
{
    /// <summary>
    /// The unfolded height is the sum of the other two, 170 + 320 = 490; change them together.
    /// </summary>
    public const float FoldedHeight = 170, UnfoldedHeight = 490, DetailsHeight = 320;
    public const string TextSingle = "Single";

    public Label txtTicketID = null!, txtDate = null!, txtType = null!, txtAmount = null!, txtWinSum = null!;
    public OutcomeBadge imgStatus = null!;
    /// <summary>
    /// The order is fixed by TicketRules, which returns 0 for open, 1 for won and 2 for lost.
    /// </summary>
    public OutcomePicture[] statuses = HistoryView.Statuses;
    public HistoryResponseData? historyData;
    public BetStatus betStatus = BetStatus.Pending;
    public bool isEnlarged, isLost;
    public int wonCount;
    public Element imgEnlarged = null!;
    public Template<TicketMatchObjectScript> prefTicketMatch = null!;
    public Element parent = null!;
    public IconGlyph? chevron;
    public List<TicketMatchObjectScript> listLegs = [];
    public MainScreenContext? context;

    public void Set(HistoryResponseData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        historyData = data;
        imgEnlarged.SetActive(false);
        // Hidden while the row is filled; SetStatus shows it again as its last step.
        imgStatus.Element.SetActive(false);
        txtTicketID.Text = NumberFormat.Plain(data.id);
        txtDate.Text = data.betDate ?? "";
        // The leg count goes into the label: three legs read "Multi 3", and a missing list reads
        // "Multi 0".
        txtType.Text = data.betType == 1 ? TextSingle : "Multi " + NumberFormat.Plain(data.bets?.Count ?? 0);
        txtAmount.Text = data.betAmount is { } amount ? NumberFormat.Plain(amount) : "";
        SetStatus();
    }

    public void SetStatus()
    {
        var data = historyData;
        if (data == null) return;
        var legs = data.bets ?? [];
        betStatus = BetStatus.Pending;
        // For a multiple the status is derived from the legs. wonCount and isLost are set only on
        // this path and mean nothing for a single.
        if (legs.Count >= 2)
        {
            wonCount = 0;
            isLost = false;
            var product = 1f;
            foreach (var leg in legs)
            {
                // A null leg is skipped here but still counted in legs.Count below, so a ticket
                // holding one can't become Won.
                if (leg == null) continue;
                if (TicketRules.IsWon(leg.status)) wonCount++;
                if (TicketRules.IsLost(leg.status)) isLost = true;
                product *= leg.price;
            }
            // Possible win is the stake times the product of all prices: 10 at 2.0, 1.5 and 3.0
            // gives 90. Lost legs are multiplied in as well, so the figure stays the same as
            // results arrive.
            txtWinSum.Text = data.betAmount is { } amount ? NumberFormat.General(amount * product) : "";
            // One lost leg decides the ticket even while others are open. Winning needs every leg:
            // two won out of three leaves it Pending.
            betStatus = isLost ? BetStatus.Lost : wonCount == legs.Count ? BetStatus.Won : BetStatus.Pending;
        }
        else if (legs.Count == 1 && legs[0] is { } only)
        {
            // A single takes its leg's status unchanged, so a status that is neither won nor open
            // reaches TicketPicture and gives picture 2, although LegPicture shows the same leg as
            // open.
            betStatus = only.status;
            txtWinSum.Text = data.betAmount is { } amount ? NumberFormat.General(amount * only.price) : "";
        }
        var picture = TicketRules.TicketPicture(betStatus);
        // Picture 0 is not drawn here because TicketRow has already put it on the badge; this
        // relies on the row still carrying it.
        if (picture != 0) imgStatus.Show(statuses, picture);
        imgStatus.Element.SetActive(true);
    }

    /// <summary>Folds or unfolds; unfolding builds the legs anew.</summary>
    public void Enlarge()
    {
        isEnlarged = !isEnlarged;
        Element.SizeDelta = new Vector2(Element.SizeDelta.X, isEnlarged ? UnfoldedHeight : FoldedHeight);
        imgEnlarged.SetActive(isEnlarged);
        if (chevron != null) chevron.Glyph = isEnlarged ? Icons.ChevronUp : Icons.ChevronDown;
        // Folding only hides the legs; they are replaced at the next unfolding.
        if (!isEnlarged) return;
        foreach (var leg in listLegs)
            if (!leg.IsDestroyed) leg.Element.Destroy();
        listLegs.Clear();
        foreach (var bet in historyData?.bets ?? [])
        {
            if (bet == null) continue;
            var leg = prefTicketMatch.Instantiate(parent);
            // Set before the leg can be tapped, since its statistics shortcut does nothing without
            // a context.
            leg.context = context;
            leg.Set(bet, statuses);
            listLegs.Add(leg);
        }
    }
}

/// <summary>One leg of an unfolded ticket, with a shortcut to the match's statistics.</summary>
public sealed class TicketMatchObjectScript : Component
{
    public MainScreenContext? context;

    public Label txtCompetition = null!, txtHomeTeam = null!, txtAwayTeam = null!, txtDate = null!, txtMarketName = null!, txtEvent = null!, txtOdd = null!;
    public OutcomeBadge imgStatus = null!;
    public Button? btnStatistic;
    public int matchID;

    public void Set(HistoryResponseBets bet, OutcomePicture[] statuses)
    {
        ArgumentNullException.ThrowIfNull(bet);
        ArgumentNullException.ThrowIfNull(statuses);
        matchID = bet.matchId;
        imgStatus.Element.SetActive(false);
        txtCompetition.Text = bet.compName ?? "";
        // SpecifyKind only labels the value as UTC and does not shift the hour, so GetCorrectTime
        // receives a time whose kind is explicit.
        txtDate.Text = BettingManagerScript.GetCorrectTime(DateTime.SpecifyKind(bet.startDate, DateTimeKind.Utc));
        txtMarketName.Text = bet.marketName ?? "";
        txtEvent.Text = bet.selName ?? "";
        txtOdd.Text = NumberFormat.General(bet.price);
        if (bet.matchMembers is { Count: > 0 } members)
        {
            // Sides are told apart by IsHome, not by their order in the dictionary. A side that is
            // missing keeps its label's present text.
            foreach (var member in members.Values)
            {
                if (member == null) continue;
                if (member.IsHome) txtHomeTeam.Text = member.TeamName ?? "";
                else txtAwayTeam.Text = member.TeamName ?? "";
            }
        }
        // Called for picture 0 as well, because LegCard does not preset the badge and its disc
        // gets the outcome tint only through Show.
        imgStatus.Show(statuses, TicketRules.LegPicture(bet.status));
        imgStatus.Element.SetActive(true);
        btnStatistic?.OnClick.Set(StatFromHistory);
    }

    /// <summary>The statistics of the leg's match (the statistics feature answers it).</summary>
    public void StatFromHistory() => context?.Statistics.OpenMatch(matchID);
}
#pragma warning restore IDE1006, CA1002
