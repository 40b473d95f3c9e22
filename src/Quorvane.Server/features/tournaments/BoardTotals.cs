using System.Globalization;
using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Tournaments;

/// <summary>
/// Net chips per player, all time and per week of settlement, kept as tickets are settled, so the
/// winnings boards read a ranked index instead of adding up every ticket on each request.
/// </summary>
public static class BoardTotals
{
    /// <summary>
    /// Shares the period column with the week dates, and the migration's SQL spells the same word
    /// out, so the two must change together.
    /// </summary>
    public const string AllTime = "all";

    public static readonly Migration Schema = Migration.Embedded("tournaments-002-board-totals");

    // A cashed-out ticket counts its net chips like a settled one.
    private static readonly int[] Settled = [(int)BetStatus.Caneled, (int)BetStatus.Won, (int)BetStatus.Lost, (int)BetStatus.CashedOut];

    /// <summary>The period key of the week (Monday 00:00 UTC) that holds <paramref name="at"/>.</summary>
    public static string WeekOf(DateTime at) => LeaderBoards.WeekStart(at).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Adds one settled ticket to its player's totals, in the write that settled it.</summary>
    public static void Count(WriteScope scope, long betId)
    {
        // Reading through the scope's transaction lets this see the settlement before it is
        // committed. A missing id gives a default row whose SettledAt is null, so the next check
        // ends the call.
        var row = scope.Connection.QuerySingleOrDefault<(long PlayerId, long Stake, long? Payout, long Status, string? SettledAt)>(
            "SELECT player_id, stake, payout, status, settled_at FROM sportsbook_bets WHERE id = @betId", new { betId }, scope.Transaction);
        if (row.SettledAt is null || !Settled.Contains((int)row.Status)) return;
        // A missing payout counts as 0: stake 100 with payout 250 adds 150, and without a payout
        // it takes off 100.
        long net = (row.Payout ?? 0) - row.Stake;
        // The upsert adds to what is there and does not remember the ticket, so Count must run
        // just once per settled ticket.
        foreach (var period in new[] { AllTime, WeekOf(TournamentStore.ParseTime(row.SettledAt)) })
            scope.Connection.Execute("""
                INSERT INTO board_totals (period, player_id, net, tickets) VALUES (@period, @player, @net, 1)
                ON CONFLICT (period, player_id) DO UPDATE SET net = board_totals.net + excluded.net, tickets = board_totals.tickets + 1
                """, new { period, player = row.PlayerId, net }, scope.Transaction);
    }
}
