using System.Data.Common;
using Dapper;
using Microsoft.Extensions.Logging;

namespace Quorvane.Server.Storage;

/// <summary>
/// One schema step, applied once; <paramref name="Id"/> is unique across all modules. <paramref name="Sql"/>
/// is SQLite's text; <paramref name="PostgresSql"/> is PostgreSQL's where the two differ beyond column types
/// (null: the SQLite text with its column types mapped, see <see cref="PostgresSchema.Translate"/>).
/// </summary>
public sealed record Migration(string Id, string Sql, string? PostgresSql = null)
{
    /// <summary>The text for <paramref name="kind"/>.</summary>
    public string SqlFor(StorageKind kind) => kind == StorageKind.Postgres ? PostgresSql ?? PostgresSchema.Translate(Id, Sql) : Sql;
}

/// <summary>Applies migrations on either engine: each step and its record in one transaction.</summary>
internal static class Migrations
{
    /// <param name="begin">Opens the step's transaction (SQLite takes the write lock at once).</param>
    public static void Apply(DbConnection connection, IEnumerable<Migration> migrations, SqlDialect dialect,
        Func<DbConnection, DbTransaction> begin, ILogger logger)
    {
        connection.Execute("CREATE TABLE IF NOT EXISTS schema_migrations (id TEXT PRIMARY KEY, applied_at TEXT NOT NULL)");
        var applied = connection.Query<string>("SELECT id FROM schema_migrations").ToHashSet(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var migration in migrations)
        {
            if (!seen.Add(migration.Id)) throw new InvalidOperationException($"Duplicate migration id '{migration.Id}'.");
            if (applied.Contains(migration.Id)) continue;
            using var tx = begin(connection);
            connection.Execute(migration.SqlFor(dialect.Kind), transaction: tx);
            connection.Execute("INSERT INTO schema_migrations (id, applied_at) VALUES (@id, @at)",
                new { id = migration.Id, at = DateTime.UtcNow.ToString("O") }, tx);
            tx.Commit();
            logger.LogInformation("Applied migration {MigrationId}", migration.Id);
        }
    }
}
