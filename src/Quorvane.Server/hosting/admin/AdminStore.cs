/*
 * Holds the SQL for the operator's tables, run through Dapper. Reads take a connection, while
 * writes take a WriteScope and use its transaction, so a change, its audit row and its stored
 * answer can commit or roll back together. Times go through one formatter before they are stored.
 * Suspensions are rows keyed by match and market, and AdminWorld reads the whole set to bring the
 * running matches into line.
 */
using System.Data.Common;
using System.Globalization;
using Dapper;
using Quorvane.Server.Storage;

namespace Quorvane.Server.Admin;

/// <summary>A change answered before under the same request id.</summary>
public sealed record StoredAnswer(string Action, string Target, int Status, string? Body);

/// <summary>One audit row: who did what to which target, with the state before and after.</summary>
public sealed record AuditRow(long Id, string At, string Actor, string Action, string Target, string Reason, string? Before, string? After);

/// <summary>The operator's tables: the audit trail, the answers of changes by request id, and operator suspensions.</summary>
public static class AdminStore
{
    public static IReadOnlyList<Migration> Migrations { get; } =
    [
        Migration.Embedded("admin-001-audit"),
    ];

    /// <summary>Market id 0 in <c>admin_market_suspensions</c>: every market of the match (a voided match).</summary>
    public const int WholeMatch = 0;

    /// <summary>
    /// Gives null when the id was not claimed yet. Pass the transaction when looking up inside a
    /// write, so the read is part of it.
    /// </summary>
    public static StoredAnswer? FindAnswer(DbConnection c, string requestId, DbTransaction? tx = null) =>
        c.QuerySingleOrDefault<AnswerRow>("SELECT action, target, status, body FROM admin_requests WHERE request_id = @requestId",
            new { requestId }, tx)?.ToAnswer();

    /// <summary>Claims the request id with its answer; a second claim of the same id breaks the key and rolls its write back.</summary>
    public static void SaveAnswer(WriteScope scope, string requestId, string action, string target, int status, string? body, DateTime at)
    {
        ArgumentNullException.ThrowIfNull(scope);
        scope.Connection.Execute("""
            INSERT INTO admin_requests (request_id, action, target, status, body, created_at)
            VALUES (@requestId, @action, @target, @status, @body, @at)
            """, new { requestId, action, target, status, body, at = Iso(at) }, scope.Transaction);
    }

    /// <summary>
    /// Replaces the status and body only; action, target and creation time stay as claimed. An
    /// unknown id changes no row and raises no error.
    /// </summary>
    public static void UpdateAnswer(WriteScope scope, string requestId, int status, string body)
    {
        ArgumentNullException.ThrowIfNull(scope);
        scope.Connection.Execute("UPDATE admin_requests SET status = @status, body = @body WHERE request_id = @requestId",
            new { requestId, status, body }, scope.Transaction);
    }

    /// <summary>
    /// Returns the new row's id, which the dialect's form of the insert hands back as the scalar.
    /// </summary>
    public static long Audit(WriteScope scope, DateTime at, string actor, string action, string target, string reason, string? before, string? after)
    {
        ArgumentNullException.ThrowIfNull(scope);
        return scope.Connection.ExecuteScalar<long>(scope.Dialect.InsertReturningId(AuditInsert),
            new { at = Iso(at), actor, action, target, reason, before, after }, scope.Transaction);
    }

    private const string AuditInsert = """
        INSERT INTO admin_audit (at, actor, action, target, reason, before_state, after_state)
        VALUES (@at, @actor, @action, @target, @reason, @before, @after)
        """;

    /// <summary>
    /// Pages by id, newest first, with the bound itself left out. With ids 1 to 5 and take 2, null
    /// gives 5 and 4, then before = 4 gives 3 and 2. Rows added in between do not shift later
    /// pages.
    /// </summary>
    public static List<AuditRow> AuditPage(DbConnection c, long? before, int take) =>
        c.Query<AuditRow>("""
            SELECT id AS Id, at AS At, actor AS Actor, action AS Action, target AS Target, reason AS Reason,
                   before_state AS Before, after_state AS After
            FROM admin_audit WHERE id < @before ORDER BY id DESC LIMIT @take
            """, new { before = before ?? long.MaxValue, take }).ToList();

    /// <summary>
    /// Suspending twice is harmless: an existing row ends the call and keeps its first
    /// suspended_at.
    /// </summary>
    public static void Suspend(WriteScope scope, int matchId, int marketId, DateTime at)
    {
        ArgumentNullException.ThrowIfNull(scope);
        if (scope.Connection.ExecuteScalar<long>("SELECT COUNT(*) FROM admin_market_suspensions WHERE match_id = @matchId AND market_id = @marketId",
                new { matchId, marketId }, scope.Transaction) > 0) return;
        scope.Connection.Execute("INSERT INTO admin_market_suspensions (match_id, market_id, suspended_at) VALUES (@matchId, @marketId, @at)",
            new { matchId, marketId, at = Iso(at) }, scope.Transaction);
    }

    /// <summary>
    /// Deletes the exact pair only. Resuming one market leaves a WholeMatch row in place, and that
    /// row still holds the market suspended.
    /// </summary>
    public static void Resume(WriteScope scope, int matchId, int marketId)
    {
        ArgumentNullException.ThrowIfNull(scope);
        scope.Connection.Execute("DELETE FROM admin_market_suspensions WHERE match_id = @matchId AND market_id = @marketId",
            new { matchId, marketId }, scope.Transaction);
    }

    public static List<(int MatchId, int MarketId)> Suspensions(DbConnection c) =>
        c.Query<(long, long)>("SELECT match_id, market_id FROM admin_market_suspensions").Select(r => ((int)r.Item1, (int)r.Item2)).ToList();

    /// <summary>
    /// Only labels the value as UTC and converts nothing: a local 14:00 becomes 14:00Z, so callers
    /// must pass UTC. The fixed width makes text order equal time order.
    /// </summary>
    public static string Iso(DateTime t) => DateTime.SpecifyKind(t, DateTimeKind.Utc).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    /// <summary>
    /// Dapper matches this constructor to the selected columns by name and type, so the lower-case
    /// names and the long status must follow the query.
    /// </summary>
    private sealed record AnswerRow(string action, string target, long status, string? body)
    {
        public StoredAnswer ToAnswer() => new(action, target, (int)status, body);
    }
}
