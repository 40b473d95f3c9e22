/*
 * Shows one leg of a ticket: Set copies the match, market, price and outcome into the labels and
 * badge, and remembers the match id. The statistics button uses that id later, through the context
 * the ticket row hands over.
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

/// <summary>One leg of an unfolded ticket, with a shortcut to the match's statistics.</summary>
public sealed class TicketMatchObjectScript : Component
{
    /// <summary>
    /// Read at the moment of the tap; while it is null, the statistics button does nothing.
    /// </summary>
    public MainScreenContext? context { get; set; }

    public Label txtCompetition { get; init; } = null!;
    public Label txtHomeTeam { get; init; } = null!;
    public Label txtAwayTeam { get; init; } = null!;
    public Label txtDate { get; init; } = null!;
    public Label txtMarketName { get; init; } = null!;
    public Label txtEvent { get; init; } = null!;
    public Label txtOdd { get; init; } = null!;
    public OutcomeBadge imgStatus { get; init; } = null!;
    public Button? btnStatistic { get; init; }
    public int matchID { get; private set; }

    public void Set(HistoryResponseBets bet, OutcomePicture[] statuses)
    {
        ArgumentNullException.ThrowIfNull(bet);
        ArgumentNullException.ThrowIfNull(statuses);
        matchID = bet.matchId;
        imgStatus.Element.SetActive(false);
        txtCompetition.Text = bet.compName ?? "";
        // SpecifyKind only marks the start time as UTC and does not shift it; GetCorrectTime turns
        // it into the text shown.
        txtDate.Text = BettingManagerScript.GetCorrectTime(DateTime.SpecifyKind(bet.startDate, DateTimeKind.Utc));
        txtMarketName.Text = bet.marketName ?? "";
        txtEvent.Text = bet.selName ?? "";
        txtOdd.Text = NumberFormat.General(bet.price);
        // Without members both team labels keep their text. A member that is not the home side is
        // written as the away team, whatever its place in the collection.
        if (bet.matchMembers is { Count: > 0 } members)
        {
            foreach (var member in members.Values)
            {
                if (member == null) continue;
                if (member.IsHome) txtHomeTeam.Text = member.TeamName ?? "";
                else txtAwayTeam.Text = member.TeamName ?? "";
            }
        }
        // The badge gets its picture before it is switched on, so the previous one does not show.
        imgStatus.Show(statuses, TicketRules.LegPicture(bet.status));
        imgStatus.Element.SetActive(true);
        btnStatistic?.OnClick.Set(StatFromHistory);
    }

    /// <summary>The statistics of the leg's match (the statistics feature answers it).</summary>
    public void StatFromHistory() => context?.Statistics.OpenMatch(matchID);
}
