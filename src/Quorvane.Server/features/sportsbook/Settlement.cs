using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>How one ticket ends, from its legs: the status and the chips paid back.</summary>
public static class Payout
{
    public static (BetStatus Status, int Paid) Of(int stake, IReadOnlyList<(double Price, BetStatus Status)> legs, int maxPayout)
    {
        // One lost leg decides a ticket, even while other legs are still open.
        foreach (var (_, status) in legs)
            if (status == BetStatus.Lost) return (BetStatus.Lost, 0);
        decimal product = 1;
        bool anyWon = false;
        foreach (var (price, status) in legs)
        {
            switch (status)
            {
                case BetStatus.Won:
                    anyWon = true;
                    product *= (decimal)price;
                    break;
                case BetStatus.Caneled:
                    break;
                default:
                    return (BetStatus.Pending, 0);
            }
        }
        if (!anyWon) return (BetStatus.Caneled, stake);
        // Whole chips, rounded down; capped so a long multiple cannot overflow a balance.
        decimal win = Math.Floor(stake * Math.Min(product, 1_000_000_000m));
        return (BetStatus.Won, (int)Math.Min(win, maxPayout));
    }

    public static BetStatus StatusOf(LegOutcome outcome) => outcome switch
    {
        LegOutcome.Won => BetStatus.Won,
        LegOutcome.Void => BetStatus.Caneled,
        _ => BetStatus.Lost,
    };
}

/// <summary>A ticket that has just been decided, inside the write that decided it.</summary>
public sealed record SettledTicket(long BetId, int PlayerId, BetStatus Status, int Paid);

/// <summary>Settles the open legs of ended matches and pays the tickets they complete, one transaction per match.</summary>
public sealed partial class Settlement(Database database, Domain.Wallet.Wallet wallet, TimeProvider time, int maxPayout)
{
    /// <summary>
    /// Raised inside the settling write for each decided ticket (the module queues the player's
    /// profile push there); throwing rolls the whole match back.
    /// </summary>
    public event Action<WriteScope, SettledTicket>? TicketSettled;

    /// <summary>Reports a ticket decided by another write (a cash-out) to the same listeners, inside that write.</summary>
    public void Announce(WriteScope scope, SettledTicket ticket) => TicketSettled?.Invoke(scope, ticket);

    /// <summary>Runs first in every settling write; in a cluster it refuses the write of a leader that was replaced.</summary>
    public Action<WriteScope>? Fence { get; init; }

    /// <summary>
    /// Applies the outcomes (selection id to outcome; selections missing from it are void) to every
    /// pending leg of the match, then pays each ticket that has no pending leg left. Idempotent.
    /// </summary>
    /// <param name="first">Written in the same transaction before the legs (the match's final state).</param>
    public Task<int> SettleMatchAsync(int matchId, IReadOnlyDictionary<int, LegOutcome> outcomes, Action<WriteScope>? first = null) =>
        database.WriteAsync(scope =>
        {
            Fence?.Invoke(scope);
            HoldMatches(scope, [matchId], exclusive: true);
            first?.Invoke(scope);
            var legs = scope.Connection.Query<(long BetId, long LegNo, long SelectionId)>(
                "SELECT bet_id, leg_no, selection_id FROM sportsbook_bet_legs WHERE match_id = @matchId AND status = @pending",
                new { matchId, pending = (int)BetStatus.Pending }, scope.Transaction).ToList();
            var bets = new HashSet<long>();
            foreach (var (betId, legNo, selectionId) in legs)
            {
                var status = outcomes.TryGetValue((int)selectionId, out var o) ? Payout.StatusOf(o) : BetStatus.Caneled;
                scope.Connection.Execute("UPDATE sportsbook_bet_legs SET status = @status WHERE bet_id = @betId AND leg_no = @legNo",
                    new { status = (int)status, betId, legNo }, scope.Transaction);
                bets.Add(betId);
            }
            int settled = 0;
            foreach (var betId in bets) settled += SettleBet(scope, betId) ? 1 : 0;
            return settled;
        });

    // Advisory lock space of matches being bet on or settled.
    internal const int MatchLockSpace = 0x51_4D;

    /// <summary>
    /// On PostgreSQL, where writes run side by side: bets hold their matches shared, a settlement holds its
    /// match alone, so it waits for the bets being placed on it (and then sees them), and a bet arriving
    /// meanwhile waits for it (and then finds the match over). SQLite's writes are serialised already.
    /// </summary>
    public static void HoldMatches(WriteScope scope, IEnumerable<int> matchIds, bool exclusive)
    {
        ArgumentNullException.ThrowIfNull(scope);
        if (scope.Kind != StorageKind.Postgres) return;
        string sql = exclusive ? "SELECT pg_advisory_xact_lock(@space, @id)" : "SELECT pg_advisory_xact_lock_shared(@space, @id)";
        // One order for everyone, so two multiples never wait for each other.
        foreach (var id in matchIds.Distinct().Order())
            scope.Connection.Execute(sql, new { space = MatchLockSpace, id }, scope.Transaction);
    }

    private bool SettleBet(WriteScope scope, long betId)
    {
        // Locked on PostgreSQL: a second node settling the same ticket waits here and then finds it settled.
        var bet = scope.Connection.QuerySingle<(long PlayerId, long Stake, long Status)>(
            "SELECT player_id, stake, status FROM sportsbook_bets WHERE id = @betId" + scope.ForUpdate, new { betId }, scope.Transaction);
        if (bet.Status != (int)BetStatus.Pending) return false;
        var legs = scope.Connection.Query<(double Price, long Status)>(
            "SELECT price, status FROM sportsbook_bet_legs WHERE bet_id = @betId ORDER BY leg_no", new { betId }, scope.Transaction)
            .Select(l => (l.Price, (BetStatus)l.Status)).ToList();
        var (status, paid) = Payout.Of((int)bet.Stake, legs, maxPayout);
        if (status == BetStatus.Pending) return false;
        int playerId = (int)bet.PlayerId;
        if (paid > 0)
        {
            // Never push a balance past its limit: pay what fits.
            long room = int.MaxValue - (long)wallet.GetBalances(scope, playerId).Chips;
            paid = (int)Math.Min(paid, room);
        }
        // Only a pending ticket is settled, so it is paid once whoever gets here first.
        int changed = scope.Connection.Execute(
            "UPDATE sportsbook_bets SET status = @status, payout = @paid, settled_at = @at WHERE id = @betId AND status = @pending",
            new { status = (int)status, paid, at = BetStore.Iso(time.GetUtcNow().UtcDateTime), betId, pending = (int)BetStatus.Pending }, scope.Transaction);
        if (changed != 1) return false;
        string reference = "bet:" + betId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (paid > 0) wallet.Credit(scope, playerId, Currency.Chips, paid, status == BetStatus.Won ? "bet-won" : "bet-void", reference);
        TicketSettled?.Invoke(scope, new SettledTicket(betId, playerId, status, paid));
        return true;
    }
}
