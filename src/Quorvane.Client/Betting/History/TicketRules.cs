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

/// <summary>The rules of a ticket's outcome and possible win.</summary>
public static class TicketRules
{
    public static bool IsWon(BetStatus s) => s is BetStatus.Won or BetStatus.MWon;

    public static bool IsLost(BetStatus s) => s is BetStatus.Lost or BetStatus.MLost;

    /// <summary>The outcome picture of a leg: won 1, lost 2, cashed out 3, anything else 0.</summary>
    public static int LegPicture(BetStatus s) => IsWon(s) ? 1 : IsLost(s) ? 2 : s == BetStatus.CashedOut ? CashedOutPicture : 0;

    /// <summary>The picture of a cashed-out ticket or leg: neither won nor lost.</summary>
    public const int CashedOutPicture = 3;

    /// <summary>A leg not decided yet.</summary>
    public static bool IsOpenLeg(BetStatus s) => s is BetStatus.Pending or BetStatus.NotResulted;

    /// <summary>The ticket was cashed out: the service says what it paid, or a leg carries the cashed-out status.</summary>
    public static bool IsCashedOut(HistoryResponseData ticket) =>
        ticket != null && (ticket.cashOut > 0 || (ticket.bets?.Exists(l => l is { status: BetStatus.CashedOut }) ?? false));

    /// <summary>Still open: not cashed out, no leg lost, and a leg not decided yet.</summary>
    public static bool IsOpen(HistoryResponseData ticket) =>
        ticket?.bets is { Count: > 0 } legs && !IsCashedOut(ticket)
        && !legs.Exists(l => l != null && IsLost(l.status)) && legs.Exists(l => l != null && IsOpenLeg(l.status));

    /// <summary>
    /// The picture of a ticket: the template's (open) one while pending, won for Won and MWon, the third
    /// for every other status. A leg the service has not resulted yet is still open, not lost.
    /// </summary>
    public static int TicketPicture(BetStatus s) => s is BetStatus.Pending or BetStatus.NotResulted ? 0 : IsWon(s) ? 1 : s == BetStatus.CashedOut ? CashedOutPicture : 2;
}
