/*
 * Measures reading a single player's activity counters and evaluating the whole reward book over
 * the same tickets. Setup creates a temporary database, installs the ticket counters on one
 * connection, and inserts the player and tickets in one transaction. Both benchmarks then read
 * through that same connection, which stays open until Cleanup.
 */
using BenchmarkDotNet.Attributes;
using Dapper;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Features.Rewards;
using Quorvane.Server.Storage;

namespace Quorvane.Bench;

/// <summary>
/// One player's rewards with 10,000 tickets stored: the activity counters alone, and everything
/// "playerQuizzes" computes (counters, level, quizzes and achievements with their claim states).
/// </summary>
[MemoryDiagnoser]
public class RewardsCountersBenchmark
{
    private const int Tickets = 10_000;
    /// <summary>
    /// Passed to both benchmarks in place of the real time, so the tickets fall into the same
    /// periods on every run.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2025, 6, 11, 10, 0, 0, TimeSpan.Zero);
    private string _folder = "";
    private SqliteConnection _connection = null!;
    private ActivityReader _reader = null!;
    private RewardBook _book = null!;
    private int _playerId;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("qv-bench-rewards").FullName;
        var db = new SqliteDatabase(Path.Combine(_folder, "bench.db"), NullLogger.Instance);
        db.Migrate([.. CoreMigrations.All, BetStore.Schema, .. new RewardsModule().Migrations]);
        _connection = (SqliteConnection)db.Open();
        TicketCounters.Install(_connection, null);
        using (var tx = _connection.BeginTransaction())
        {
            _playerId = (int)_connection.ExecuteScalar<long>(
                "INSERT INTO players (kind, nick_name, created_at) VALUES (4, 'bench', '2025-01-01') RETURNING id", transaction: tx);
            // The fixed seed gives the same tickets on every run.
            var random = new Random(7);
            for (int i = 0; i < Tickets; i++)
            {
                // Spread over the last 90 days; a third won, some big.
                var placed = Now.UtcDateTime.AddMinutes(-random.Next(90 * 24 * 60));
                int stake = 10 + random.Next(500);
                // Three equally likely outcomes: 3 is paid out, 4 is settled with nothing, and 1
                // is still open, so it gets no settled_at below.
                int status = random.Next(3) switch { 0 => 3, 1 => 4, _ => 1 };
                // A winner gets 1 to 12 times the stake: a stake of 100 and a draw of 4 pay 500,
                // and the most possible is 509 * 12 = 6108.
                int payout = status == 3 ? stake * (1 + random.Next(12)) : 0;
                _connection.Execute("""
                    INSERT INTO sportsbook_bets (player_id, bet_type, stake, total_price, status, payout, placed_at, settled_at)
                    VALUES (@p, 1, @stake, 2.0, @status, @payout, @placed, @settled)
                    """, new
                {
                    p = _playerId, stake, status, payout, placed = Periods.Stamp(placed),
                    settled = status == 1 ? null : Periods.Stamp(placed.AddHours(2)),
                }, tx);
            }
            tx.Commit();
        }
        // The book is built on this same reader, so both benchmarks use one reader set up for
        // stored tickets.
        _reader = new ActivityReader(NoActivitySource.Instance, hasTickets: true);
        _book = new RewardBook(_reader, new Quorvane.Server.Domain.Wallet.Wallet(db, TimeProvider.System));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The connection is closed first and the pools are emptied next, because an open handle on
        // the file can make the folder deletion fail.
        _connection.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, true);
    }

    [Benchmark]
    public int Counters() => _reader.Read(_connection, null, _playerId, Periods.At(Now)).BetCount.All;

    [Benchmark]
    public int PlayerQuizzes() => _book.Evaluate(_connection, null, _playerId, Now).QuizzesCount;
}
