using System.Data.Common;
using System.Globalization;
using System.Text;
using Dapper;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Features.Rewards;

/// <summary>
/// A player's ticket counters (stakes, tickets, winnings, wins, big wins; per day, week, month and all
/// time), kept in one row per player by triggers on the sportsbook's ticket table, so a player record
/// reads one row instead of summing the player's whole history, and a bet writes one row instead of
/// three extra index entries. The row counts the latest day, week and month it has seen: an event of a
/// later period starts that period over, an event of an earlier one counts in all-time only.
/// Periods are the UTC calendar ones of <see cref="Periods"/>, taken from the stored stamps.
/// </summary>
public static class TicketCounters
{
    public const string Table = "reward_ticket_counters";

    private static readonly string[] Metrics = ["bet_sum", "bet_count", "win_sum", "win_count", "big"];
    private static readonly (string Suffix, string Key)[] Windows = [("d", "day"), ("w", "week"), ("m", "month")];

    private const string WonStatuses = "(3, 6)";

    /// <summary>Creates the row table and its triggers if missing; on creation fills it from the tickets already stored.</summary>
    public static void Install(DbConnection c, DbTransaction? transaction)
    {
        ArgumentNullException.ThrowIfNull(c);
        bool pg = Sql.KindOf(c) == StorageKind.Postgres;
        // Nodes starting together: one creates, the others then find it (the migrations' own lock).
        if (pg) c.Execute("SELECT pg_advisory_xact_lock(@key)", new { key = PostgresDatabase.MigrationLockKey }, transaction);
        if (!Sql.TableExists(c, Table, transaction))
        {
            c.Execute(CreateTable(pg), transaction: transaction);
            c.Execute(Backfill(pg), transaction: transaction);
        }
        if (!pg)
        {
            c.Execute(SqliteTriggers(), transaction: transaction);
        }
        else
        {
            c.Execute(PostgresFunction(), transaction: transaction);
            // Creating a trigger locks the ticket table against other nodes' bets: only when it is missing.
            if (!c.ExecuteScalar<bool>("SELECT EXISTS (SELECT 1 FROM pg_trigger WHERE tgname = 'tr_reward_counters')", transaction: transaction))
                c.Execute(PostgresTrigger, transaction: transaction);
        }
        // The per-player sums these counters replace were served by these indexes, which every bet paid for.
        c.Execute("""
            DROP INDEX IF EXISTS ix_rewards_bets_totals;
            DROP INDEX IF EXISTS ix_rewards_bets_placed;
            DROP INDEX IF EXISTS ix_rewards_bets_settled;
            """, transaction: transaction);
    }

    /// <summary>The five ticket counters of <paramref name="playerId"/> at <paramref name="periods"/>.</summary>
    public static (PeriodCounts BetSum, PeriodCounts BetCount, PeriodCounts WinSum, PeriodCounts WinCount, PeriodCounts BigWin) Read(
        DbConnection connection, DbTransaction? transaction, int playerId, Periods periods)
    {
        var batch = new QueryBatch(connection, transaction);
        var read = Plan(batch, playerId, periods);
        batch.Run();
        return read();
    }

    /// <summary><see cref="Read"/> as a part of <paramref name="batch"/>: the counters, once it has run.</summary>
    public static Func<(PeriodCounts BetSum, PeriodCounts BetCount, PeriodCounts WinSum, PeriodCounts WinCount, PeriodCounts BigWin)> Plan(
        QueryBatch batch, int playerId, Periods periods)
    {
        ArgumentNullException.ThrowIfNull(batch);
        var read = batch.Add(Select, ["@playerId"], [playerId], static r =>
        {
            if (!r.Read()) return null;
            long L(int i) => Sql.Long(r, i);
            return new Row(r.GetString(0), r.GetString(1), r.GetString(2), L(3), L(4), L(5), L(6), L(7), L(8), L(9), L(10), L(11), L(12),
                L(13), L(14), L(15), L(16), L(17), L(18), L(19), L(20), L(21), L(22));
        });
        return () =>
        {
            var row = read();
            if (row is null) return default;
            bool day = row.day == DayKey(periods.DayStart), week = row.week == DayKey(periods.WeekStart), month = row.month == MonthKey(periods.MonthStart);
            PeriodCounts Of(long d, long w, long m, long a) => new(day ? Clamp(d) : 0, week ? Clamp(w) : 0, month ? Clamp(m) : 0, Clamp(a));
            return (Of(row.bet_sum_d, row.bet_sum_w, row.bet_sum_m, row.bet_sum_a),
                    Of(row.bet_count_d, row.bet_count_w, row.bet_count_m, row.bet_count_a),
                    Of(row.win_sum_d, row.win_sum_w, row.win_sum_m, row.win_sum_a),
                    Of(row.win_count_d, row.win_count_w, row.win_count_m, row.win_count_a),
                    Of(row.big_d, row.big_w, row.big_m, row.big_a));
        };
    }

    private static string DayKey(DateTime t) => t.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static string MonthKey(DateTime t) => t.ToString("yyyy-MM", CultureInfo.InvariantCulture);

    private static int Clamp(long v) => (int)Math.Clamp(v, 0, int.MaxValue);

    private static IEnumerable<string> Columns(string metric) => [metric + "_d", metric + "_w", metric + "_m", metric + "_a"];

    private static readonly string AllColumns = string.Join(", ", Metrics.SelectMany(Columns));

    private static readonly string Select = $"SELECT day, week, month, {AllColumns} FROM {Table} WHERE player_id = @playerId";

    // 64-bit integers on both engines: SQLite's INTEGER is one, PostgreSQL's is 32 bits.
    private static string CreateTable(bool pg)
    {
        var integer = pg ? "BIGINT" : "INTEGER";
        return $"CREATE TABLE {Table} (player_id {integer} PRIMARY KEY, day TEXT NOT NULL, week TEXT NOT NULL, month TEXT NOT NULL, "
            + string.Join(", ", Metrics.SelectMany(Columns).Select(c => c + $" {integer} NOT NULL")) + ")";
    }

    // Period keys of a stored stamp ("yyyy-MM-ddTHH:mm:ss..."); a missing or unreadable one gives '',
    // which is earlier than every period, so the event counts in all-time only.
    private static string DayOf(string at) => $"COALESCE(substr({at}, 1, 10), '')";

    private static string MonthOf(string at) => $"COALESCE(substr({at}, 1, 7), '')";

    private static string WeekOf(string at, bool pg) => pg
        ? $"COALESCE(to_char(date_trunc('week', CAST(substr({at}, 1, 10) AS date)), 'YYYY-MM-DD'), '')"
        : $"COALESCE(date(substr({at}, 1, 10), '-6 days', 'weekday 1'), '')";

    private static string KeyOf(string key, string at, bool pg) => key switch
    {
        "day" => DayOf(at),
        "week" => WeekOf(at, pg),
        _ => MonthOf(at),
    };

    /// <summary>Adds one event at <paramref name="at"/> to the player's row (values are SQL expressions, in <see cref="Metrics"/> order).</summary>
    private static string Upsert(string at, bool pg, params string[] values)
    {
        var sql = new StringBuilder();
        sql.Append($"INSERT INTO {Table} (player_id, day, week, month, {AllColumns}) VALUES (NEW.player_id, ");
        sql.Append(DayOf(at)).Append(", ").Append(WeekOf(at, pg)).Append(", ").Append(MonthOf(at));
        foreach (var v in values) sql.Append(", ").Append(v).Append(", ").Append(v).Append(", ").Append(v).Append(", ").Append(v);
        sql.Append(") ON CONFLICT (player_id) DO UPDATE SET ");
        var sets = new List<string>();
        foreach (var metric in Metrics)
        {
            foreach (var (suffix, key) in Windows)
            {
                var col = metric + "_" + suffix;
                sets.Add($"{col} = CASE WHEN excluded.{key} = {Table}.{key} THEN {Table}.{col} + excluded.{col} "
                         + $"WHEN excluded.{key} > {Table}.{key} THEN excluded.{col} ELSE {Table}.{col} END");
            }
            sets.Add($"{metric}_a = {Table}.{metric}_a + excluded.{metric}_a");
        }
        foreach (var (_, key) in Windows)
            sets.Add($"{key} = CASE WHEN excluded.{key} > {Table}.{key} THEN excluded.{key} ELSE {Table}.{key} END");
        sql.Append(string.Join(", ", sets));
        return sql.ToString();
    }

    private static readonly string Factor = ActivityCounters.BigWinFactor.ToString(CultureInfo.InvariantCulture);

    private static readonly string Big = $"CASE WHEN COALESCE(NEW.payout, 0) >= {Factor} * NEW.stake THEN 1 ELSE 0 END";

    private static string Placed(bool pg) => Upsert("NEW.placed_at", pg, "NEW.stake", "1", "0", "0", "0");

    private static string Won(bool pg) => Upsert("NEW.settled_at", pg, "0", "0", "COALESCE(NEW.payout, 0)", "1", Big);

    private static string SqliteTriggers() => $"""
        CREATE TRIGGER IF NOT EXISTS tr_reward_counters_placed AFTER INSERT ON sportsbook_bets
        BEGIN {Placed(false)}; END;
        CREATE TRIGGER IF NOT EXISTS tr_reward_counters_stored_won AFTER INSERT ON sportsbook_bets
        WHEN NEW.status IN {WonStatuses}
        BEGIN {Won(false)}; END;
        CREATE TRIGGER IF NOT EXISTS tr_reward_counters_won AFTER UPDATE OF status ON sportsbook_bets
        WHEN NEW.status IN {WonStatuses} AND OLD.status NOT IN {WonStatuses}
        BEGIN {Won(false)}; END;
        """;

    private static string PostgresFunction() => $"""
        CREATE OR REPLACE FUNCTION reward_count_ticket() RETURNS trigger LANGUAGE plpgsql AS $body$
        BEGIN
          IF TG_OP = 'INSERT' THEN
            {Placed(true)};
          END IF;
          IF NEW.status IN {WonStatuses} AND (TG_OP = 'INSERT' OR OLD.status NOT IN {WonStatuses}) THEN
            {Won(true)};
          END IF;
          RETURN NULL;
        END
        $body$;
        """;

    private const string PostgresTrigger = """
        CREATE TRIGGER tr_reward_counters AFTER INSERT OR UPDATE OF status ON sportsbook_bets
        FOR EACH ROW EXECUTE FUNCTION reward_count_ticket();
        """;

    /// <summary>
    /// Rows for the tickets already stored: each player's periods are those of their latest event, and
    /// each period counts the events in it, as the triggers would have left them.
    /// </summary>
    private static string Backfill(bool pg)
    {
        const string won = "b.status IN " + WonStatuses;
        string settledKey(string key) => KeyOf(key, "b.settled_at", pg);
        string placedKey(string key) => KeyOf(key, "b.placed_at", pg);
        var values = new List<string>();
        foreach (var metric in Metrics)
        {
            (string When, string Value, Func<string, string> Key) e = metric switch
            {
                "bet_sum" => ("1 = 1", "b.stake", placedKey),
                "bet_count" => ("1 = 1", "1", placedKey),
                "win_sum" => (won, "COALESCE(b.payout, 0)", settledKey),
                "win_count" => (won, "1", settledKey),
                _ => (won + $" AND COALESCE(b.payout, 0) >= {Factor} * b.stake", "1", settledKey),
            };
            foreach (var (_, key) in Windows)
                values.Add($"SUM(CASE WHEN {e.When} AND {e.Key(key)} = k.{key} THEN {e.Value} ELSE 0 END)");
            values.Add($"SUM(CASE WHEN {e.When} THEN {e.Value} ELSE 0 END)");
        }
        string latest = $"CASE WHEN status IN {WonStatuses} AND COALESCE(settled_at, '') > placed_at THEN settled_at ELSE placed_at END";
        return $"""
            INSERT INTO {Table} (player_id, day, week, month, {AllColumns})
            SELECT b.player_id, k.day, k.week, k.month, {string.Join(", ", values)}
            FROM sportsbook_bets b
            JOIN (SELECT player_id, {DayOf("t")} AS day, {WeekOf("t", pg)} AS week, {MonthOf("t")} AS month
                  FROM (SELECT player_id, MAX({latest}) AS t FROM sportsbook_bets GROUP BY player_id) latest) k
              ON k.player_id = b.player_id
            GROUP BY b.player_id, k.day, k.week, k.month
            """;
    }

    // Column names as stored, so Dapper maps them without aliases.
#pragma warning disable IDE1006
    private sealed record Row(string day, string week, string month,
        long bet_sum_d, long bet_sum_w, long bet_sum_m, long bet_sum_a,
        long bet_count_d, long bet_count_w, long bet_count_m, long bet_count_a,
        long win_sum_d, long win_sum_w, long win_sum_m, long win_sum_a,
        long win_count_d, long win_count_w, long win_count_m, long win_count_a,
        long big_d, long big_w, long big_m, long big_a);
#pragma warning restore IDE1006
}
