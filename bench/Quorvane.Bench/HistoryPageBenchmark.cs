/*
 * Compares ways to read a page of one player's long ticket history. Setup fills a temporary
 * database with a single SQL script, then finds the key that leads to the last page and checks
 * that both ways of reaching that page agree. The benchmarks are plain reads over one open
 * connection and change nothing, so their order does not matter. Dispose closes the connection and
 * removes the folder.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Storage;

namespace Quorvane.Bench;

/// <summary>
/// "betHistory" pages of a player with 100,000 single tickets in SQLite: the first page, the last
/// page counted with OFFSET, and the last page continued by key from the page before it.
/// </summary>
[MemoryDiagnoser]
public class HistoryPageBenchmark : IDisposable
{
    public const int Tickets = 100_000;
    /// <summary>
    /// Pages count from 0, hence the minus one: a page size of 20 would give 100,000 / 20 - 1 =
    /// 4999.
    /// </summary>
    private const int LastPage = Tickets / BetStore.PageSize - 1;
    private string _folder = "";
    private Database _db = null!;
    private SqliteConnection _c = null!;
    /// <summary>
    /// Id of the final ticket on the page before the last, from which the key query continues.
    /// </summary>
    private long _beforeLast;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "qv-bench-" + Guid.NewGuid().ToString("N"))).FullName;
        string path = Path.Combine(_folder, "game.db");
        _db = new SqliteDatabase(path, NullLogger.Instance);
        _db.Migrate([.. CoreMigrations.All, BetStore.Schema]);
        _c = new SqliteConnection("Data Source=" + path);
        _c.Open();
        using (var tx = _c.BeginTransaction())
        using (var cmd = _c.CreateCommand())
        {
            cmd.Transaction = tx;
            // The recursive query counts from 1 to $tickets to produce the rows inside SQLite.
            // Tickets go to player 1, the first in a new database, and share one placed_at, so
            // time cannot tell them apart. Legs derive from the ticket id: ticket 7 gets match
            // 1007 and selection 201400.
            cmd.CommandText = """
                INSERT INTO players (kind, nick_name, level, xp, chips, created_at) VALUES (4, 'Deep', 1, 0, 1000, '2025-01-01T00:00:00Z');
                WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < $tickets)
                INSERT INTO sportsbook_bets (player_id, bet_type, stake, total_price, status, placed_at)
                    SELECT 1, 1, 10, 2.0, 0, '2025-03-14T18:30:00.000Z' FROM n;
                INSERT INTO sportsbook_bet_legs (bet_id, leg_no, match_id, selection_id, price, status, sport_id, kickoff,
                    comp_name, market_name, sel_name, home_id, home_name, away_id, away_name)
                    SELECT id, 1, 1000 + id % 500, (1000 + id % 500) * 200, 2.0, 0, 1, '2025-03-14T19:00:00.000Z',
                        'Premier League', 'Match Result', 'Home', 1001, 'Home FC', 1002, 'Away FC' FROM sportsbook_bets;
                """;
            cmd.Parameters.AddWithValue("$tickets", Tickets);
            cmd.ExecuteNonQuery();
            tx.Commit();
        }
        _beforeLast = BetStore.Page(_c, 1, LastPage - 1)[^1].id;
        // Both queries must return the same ids in the same order, or the benchmarks would be
        // timing different work.
        if (BetStore.PageBefore(_c, 1, _beforeLast).Select(t => t.id).SequenceEqual(BetStore.Page(_c, 1, LastPage).Select(t => t.id)) is false)
            throw new InvalidOperationException("key and offset pages differ");
    }

    [Benchmark(Baseline = true)]
    public int FirstPage() => BetStore.Page(_c, 1, 0).Count;

    [Benchmark]
    public int LastPageByOffset() => BetStore.Page(_c, 1, LastPage).Count;

    [Benchmark]
    public int LastPageByKey() => BetStore.PageBefore(_c, 1, _beforeLast).Count;

    [GlobalCleanup]
    public void Dispose()
    {
        // The null and empty checks let this run after a Setup that stopped early.
        _c?.Dispose();
        SqliteConnection.ClearAllPools();
        if (_folder.Length > 0 && Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
