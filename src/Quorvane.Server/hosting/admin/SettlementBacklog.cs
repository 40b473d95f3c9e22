using Dapper;
using Quorvane.Protocol;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Admin;

/// <summary>
/// Open legs of matches that have ended (or that the world never held): the tickets settlement still owes.
/// Counted at most every few seconds, so scrapes and console refreshes never pile queries onto the store.
/// </summary>
internal sealed class SettlementBacklog(Database database, TimeProvider time)
{
    private static readonly TimeSpan Freshness = TimeSpan.FromSeconds(5);
    private int _counting;
    private long _value;
    private DateTimeOffset _countedAt = DateTimeOffset.MinValue;

    /// <summary>The last count, for a gauge read that must not wait (a new count starts in the background when it is stale).</summary>
    public long Last
    {
        get
        {
            if (time.GetUtcNow() - _countedAt > Freshness) _ = RefreshQuietlyAsync();
            return Interlocked.Read(ref _value);
        }
    }

    public async Task<long> CurrentAsync()
    {
        if (time.GetUtcNow() - _countedAt > Freshness) await RefreshAsync().ConfigureAwait(false);
        return Interlocked.Read(ref _value);
    }

    private async Task RefreshQuietlyAsync()
    {
        try
        {
            await RefreshAsync().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is System.Data.Common.DbException or InvalidOperationException or ObjectDisposedException)
        {
            // The next reading tries again.
        }
    }

    private async Task RefreshAsync()
    {
        // One count at a time; a caller meanwhile gets the last one.
        if (Interlocked.CompareExchange(ref _counting, 1, 0) != 0) return;
        try
        {
            if (time.GetUtcNow() - _countedAt <= Freshness) return;
            long count = await database.ReadAsync(c => Sql.TableExists(c, "world_matches") ? c.ExecuteScalar<long>("""
                SELECT COUNT(*) FROM sportsbook_bet_legs l
                WHERE l.status = @pending AND (l.match_id IN (SELECT id FROM world_matches WHERE phase = @finished)
                    OR l.match_id NOT IN (SELECT id FROM world_matches))
                """, new { pending = (int)BetStatus.Pending, finished = (int)MatchPhase.Finished }) : 0).ConfigureAwait(false);
            Interlocked.Exchange(ref _value, count);
            _countedAt = time.GetUtcNow();
        }
        finally
        {
            Volatile.Write(ref _counting, 0);
        }
    }
}
