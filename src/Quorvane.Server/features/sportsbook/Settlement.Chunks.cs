using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Sportsbook;

/// <summary>Settling a match in chunks: a popular match's thousands of tickets never hold the writer for long.</summary>
public sealed partial class Settlement
{
    /// <summary>Pending legs decided per write (<see cref="SportsbookOptions.SettlementChunk"/>); other writes run between two chunks.</summary>
    public int ChunkSize { get; init; } = 200;

    /// <summary>
    /// Like <see cref="SettleMatchAsync"/>, one write per chunk of at most <see cref="ChunkSize"/> pending legs and
    /// about <see cref="ChunkTime"/>: each
    /// chunk decides its legs, pays the tickets they complete and writes their ledger rows together, so a
    /// crash between chunks leaves the rest pending for the next attempt and nothing is paid twice.
    /// Idempotent; a cancellation stops between two chunks.
    /// </summary>
    /// <param name="first">Written in the first chunk's transaction (the match's final state).</param>
    public async Task<int> SettleMatchInChunksAsync(int matchId, IReadOnlyDictionary<int, LegOutcome> outcomes,
        Action<WriteScope>? first = null, CancellationToken cancellationToken = default)
    {
        int size = Math.Max(1, ChunkSize);
        int settled = 0;
        var pendingFirst = first;
        while (true)
        {
            cancellationToken.ThrowIfCancellationRequested();
            var before = pendingFirst;
            var (tickets, more) = await database.WriteAsync(scope =>
            {
                Fence?.Invoke(scope);
                before?.Invoke(scope);
                return SettleChunk(scope, matchId, outcomes, size);
            }).ConfigureAwait(false);
            pendingFirst = null;
            settled += tickets;
            if (!more) return settled;
        }
    }

    private const string PendingLegs = """
        SELECT bet_id, leg_no, selection_id FROM sportsbook_bet_legs
        WHERE match_id = @matchId AND status = @pending ORDER BY rowid LIMIT @size
        """;

    private const string PendingLegsPostgres = """
        SELECT bet_id, leg_no, selection_id FROM sportsbook_bet_legs
        WHERE match_id = @matchId AND status = @pending ORDER BY bet_id, leg_no LIMIT @size
        """;

    /// <summary>Longest a chunk keeps deciding legs before it commits, whatever its size (a loaded machine makes each leg dearer).</summary>
    public TimeSpan ChunkTime { get; init; } = TimeSpan.FromMilliseconds(25);

    /// <summary>
    /// Decides up to <paramref name="size"/> pending legs of the match, each followed by its ticket's settlement,
    /// stopping early once <see cref="ChunkTime"/> has passed; returns (tickets settled, whether legs may be left).
    /// </summary>
    private (int Tickets, bool More) SettleChunk(WriteScope scope, int matchId, IReadOnlyDictionary<int, LegOutcome> outcomes, int size)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        HoldMatches(scope, [matchId], exclusive: true);
        // The (match_id, status) index keeps equal keys in rowid order, so this reads just the chunk;
        // PostgreSQL has no rowid and takes the legs in key order.
        var legs = scope.Connection.Query<(long BetId, long LegNo, long SelectionId)>(scope.Kind == StorageKind.Postgres ? PendingLegsPostgres : PendingLegs, new { matchId, pending = (int)BetStatus.Pending, size }, scope.Transaction).ToList();
        int settled = 0;
        for (int i = 0; i < legs.Count; i++)
        {
            var (betId, legNo, selectionId) = legs[i];
            var status = outcomes.TryGetValue((int)selectionId, out var o) ? Payout.StatusOf(o) : BetStatus.Caneled;
            scope.Connection.Execute("UPDATE sportsbook_bet_legs SET status = @status WHERE bet_id = @betId AND leg_no = @legNo",
                new { status = (int)status, betId, legNo }, scope.Transaction);
            // The ticket is settled in the same chunk as its leg, so no chunk leaves a decided leg unpaid.
            settled += SettleBet(scope, betId) ? 1 : 0;
            if (i + 1 < legs.Count && System.Diagnostics.Stopwatch.GetElapsedTime(started) > ChunkTime) return (settled, true);
        }
        return (settled, legs.Count == size);
    }
}
