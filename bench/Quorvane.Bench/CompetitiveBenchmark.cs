/*
 * Times two server operations on a throwaway SQLite database: reading a leader board and finishing
 * a tournament. Setup builds the schema, seeds players, tickets and friendships, migrates again to
 * add the board totals, enters players in a tournament and moves a hand-driven clock forward. That
 * order matters, because the later steps work on rows the earlier ones stored. Both benchmarks use
 * this database and clock. Unpay resets the tournament before a timed finish, and the nested
 * config makes an iteration one call, which the P99 column relies on.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Dapper;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvane.Server.Features.Sportsbook;
using Quorvane.Server.Domain.Wallet;
using Quorvane.Server.Features.Social;
using Quorvane.Server.Features.Tournaments;
using Quorvane.Server.Storage;

namespace Quorvane.Bench;

/// <summary>
/// "getLeaderBoardPlayers" (the board query and its rows) over 100,000 players and 1,000,000 settled
/// tickets in SQLite; and ending a tournament with 10,000 entries (standings, prize lines, ledger credits,
/// one transaction). One call per iteration, so the percentiles are those of single calls.
/// </summary>
[Config(typeof(SingleCallConfig))]
public class CompetitiveBenchmark : IDisposable
{
    public const int Players = 100_000;
    public const int Tickets = 1_000_000;
    public const int Entries = 10_000;

    /// <summary>
    /// Start of the movable clock and the point from which ticket times are counted back, so the
    /// seeded data keeps the same relation to it on any day the benchmark runs.
    /// </summary>
    private static readonly DateTime Now = new(2025, 3, 14, 18, 30, 0, DateTimeKind.Utc);
    private string _folder = "";
    private Database _db = null!;
    private LeaderBoards _boards = null!;
    private TournamentService _tournaments = null!;
    private int _tournamentId;
    /// <summary>
    /// Player in whose name the boards are read; Seed sets it and gives this player the
    /// friendships.
    /// </summary>
    private int _asker;

    /// <summary>
    /// BenchmarkDotNet crosses these four values with both benchmarks, and Setup runs again for
    /// each of the eight cases.
    /// </summary>
    [Params(1, 2, 3, 4)]
    public int Board { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "qv-bench-" + Guid.NewGuid().ToString("N"))).FullName;
        _db = new SqliteDatabase(Path.Combine(_folder, "game.db"), NullLogger.Instance);
        _db.Migrate([.. CoreMigrations.All, BetStore.Schema, FriendStore.PlayerIds, FriendStore.Schema, TournamentStore.Schema]);
        // The boards, the wallet and the tournaments get the same clock instance, so one Advance
        // moves time for them together.
        var clock = new MovableClock(new DateTimeOffset(Now));
        var options = new TournamentsOptions();
        _boards = new LeaderBoards(_db, clock, options, (c, id) => FriendStore.FriendIds(c, id));
        _tournaments = new TournamentService(_db, new Wallet(_db, clock), clock, options);
        Seed();
        // The totals migration adds up the tickets already stored, as on a service that upgrades.
        _db.Migrate([.. CoreMigrations.All, BetStore.Schema, FriendStore.PlayerIds, FriendStore.Schema, TournamentStore.Schema, BoardTotals.Schema]);
        // The hourly tournament that runs now gets the entries; the clock then moves past its end.
        _tournamentId = (int)_tournaments.EnsureProgrammeAsync().GetAwaiter().GetResult().First(r => r.TemplateKey == "hourly-sprint" && r.Start <= Now && Now < r.End).Id;
        // The entrants are the 10,000 players with the lowest ids, written straight to the table
        // by one statement.
        _db.WriteAsync(scope => scope.Connection.Execute(
            "INSERT INTO tournament_entries (tournament_id, player_id, joined_at) SELECT @t, id, '2025-03-14T18:00:00.000Z' FROM players ORDER BY id LIMIT @n",
            new { t = _tournamentId, n = Entries }, scope.Transaction)).GetAwaiter().GetResult();
        // 18:30 becomes 19:30 and stays there, so the boards are read at this later time too.
        clock.Advance(TimeSpan.FromHours(1));
        Console.WriteLine($"// seeded {Players} players, {Tickets} settled tickets, {Entries} entries");
    }

    /// <summary>
    /// Does all its inserts in one write, so 1.1 million rows share a transaction instead of paying
    /// for a commit each. The random seed is fixed, and the draws depend on their order: adding or
    /// moving one changes the data that follows.
    /// </summary>
    private void Seed()
    {
        var rng = new Random(42);
        _db.WriteAsync(scope =>
        {
            var c = scope.Connection;
            using (var cmd = c.CreateCommand())
            {
                // Microsoft.Data.Sqlite refuses to run a command that does not carry the
                // connection's open transaction.
                cmd.Transaction = scope.Transaction;
                cmd.CommandText = "INSERT INTO players (kind, nick_name, level, xp, chips, created_at) VALUES (4, $n, $l, $x, 1000, '2025-01-01T00:00:00Z')";
                // The parameters are created once and only their values change in the loop, so the
                // same command serves all rows.
                var n = cmd.CreateParameter(); n.ParameterName = "$n"; cmd.Parameters.Add(n);
                var l = cmd.CreateParameter(); l.ParameterName = "$l"; cmd.Parameters.Add(l);
                var x = cmd.CreateParameter(); x.ParameterName = "$x"; cmd.Parameters.Add(x);
                for (int i = 0; i < Players; i++)
                {
                    n.Value = "Player" + i;
                    l.Value = 1 + rng.Next(60);
                    x.Value = rng.NextDouble();
                    cmd.ExecuteNonQuery();
                }
            }
            using (var cmd = c.CreateCommand())
            {
                cmd.Transaction = scope.Transaction;
                cmd.CommandText = """
                    INSERT INTO sportsbook_bets (player_id, bet_type, stake, total_price, status, payout, placed_at, settled_at)
                    VALUES ($p, 1, $s, 2.0, $st, $pay, $at, $set)
                    """;
                var p = cmd.CreateParameter(); p.ParameterName = "$p"; cmd.Parameters.Add(p);
                var s = cmd.CreateParameter(); s.ParameterName = "$s"; cmd.Parameters.Add(s);
                var st = cmd.CreateParameter(); st.ParameterName = "$st"; cmd.Parameters.Add(st);
                var pay = cmd.CreateParameter(); pay.ParameterName = "$pay"; cmd.Parameters.Add(pay);
                var at = cmd.CreateParameter(); at.ParameterName = "$at"; cmd.Parameters.Add(at);
                var set = cmd.CreateParameter(); set.ParameterName = "$set"; cmd.Parameters.Add(set);
                for (int i = 0; i < Tickets; i++)
                {
                    bool won = rng.Next(2) == 0;
                    int stake = 10 + rng.Next(90);
                    // Spread over the last 60 days; some inside this week and the running hour.
                    var placed = Now.AddMinutes(-rng.Next(60 * 24 * 60));
                    // Relies on the players above having received the ids 10000 to 109999 without
                    // gaps; if the first id changes, this line and _asker must change with it.
                    p.Value = 10000 + rng.Next(Players);
                    s.Value = stake;
                    // Status 3 goes with a payout and 4 with none. The payout matches the fixed
                    // price of 2.0: a winning stake of 50 pays 100.
                    st.Value = won ? 3 : 4;
                    pay.Value = won ? stake * 2 : 0;
                    at.Value = TournamentStore.Iso(placed);
                    set.Value = TournamentStore.Iso(placed.AddMinutes(10));
                    cmd.ExecuteNonQuery();
                }
            }
            // The asker of the friends board has 50 friends.
            _asker = 10000;
            // Friend ids go up in steps of 7, from 10007 to 10350. Each pair gets a request in
            // both directions, which makes 100 rows.
            for (int f = 1; f <= 50; f++)
            {
                c.Execute("INSERT INTO friend_requests (from_id, to_id, created_at) VALUES (@a, @b, 'x'), (@b, @a, 'x')",
                    new { a = _asker, b = _asker + f * 7 }, scope.Transaction);
            }
            return 0;
        }).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        // Null if Setup failed before it created the database.
        _db?.Dispose();
        GC.SuppressFinalize(this);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Dispose();
        // Pooled connections can keep the database file open, which on Windows blocks its
        // deletion, so the pools are emptied before the folder goes.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
            // Temp data only.
        }
    }

    [Benchmark]
    public int LeaderBoardPlayers() => _boards.RowsAsync(Board, _asker).GetAwaiter().GetResult()!.Count;

    /// <summary>
    /// Runs outside the timed part and removes the marks of the last payment, so that the next
    /// finish has prizes to pay again. It runs once per iteration, not per call, and so depends on
    /// the invocation count of 1 in the config.
    /// </summary>
    [IterationSetup(Target = nameof(EndTournament))]
    public void Unpay() => _db.WriteAsync(scope => scope.Connection.Execute(
        "DELETE FROM tournament_prizes WHERE tournament_id = @t; UPDATE tournaments SET paid_at = NULL WHERE id = @t",
        new { t = _tournamentId }, scope.Transaction)).GetAwaiter().GetResult();

    /// <summary>The board parameter does not change it: each run pays the same tournament afresh.</summary>
    [Benchmark]
    public bool EndTournament() => _tournaments.FinishAsync(_tournamentId).GetAwaiter().GetResult();

    private sealed class MovableClock(DateTimeOffset start) : TimeProvider
    {
        private DateTimeOffset _now = start;
        public override DateTimeOffset GetUtcNow() => _now;
        public void Advance(TimeSpan by) => _now += by;
    }

    private sealed class SingleCallConfig : ManualConfig
    {
        public SingleCallConfig()
        {
            // The unroll factor is lowered together with the invocation count, which
            // BenchmarkDotNet requires to be a multiple of it. With 40 iterations the 99th
            // percentile lies close to the slowest call.
            AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1).WithIterationCount(40).WithWarmupCount(3));
            AddColumn(StatisticColumn.P50, StatisticColumn.P95, new P99Column(), StatisticColumn.Max);
        }
    }

    /// <summary>The 99th percentile of the iterations (one call each).</summary>
    private sealed class P99Column : IColumn
    {
        public string Id => "P99";
        public string ColumnName => "P99";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => "99th percentile of single calls";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var s = summary[benchmarkCase]?.ResultStatistics;
            // The statistics are in nanoseconds, so 2,500,000 is shown as "2.500 ms". A case
            // without results shows a dash.
            return s is null ? "-" : (s.Percentiles.Percentile(99) / 1e6).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " ms";
        }
    }
}
