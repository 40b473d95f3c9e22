using System.Data.Common;
using Dapper;
using Microsoft.Extensions.Logging;

namespace Quorvane.Server.Storage;

/// <summary>
/// One schema step, applied once; <paramref name="Id"/> is unique across all modules and is what a database
/// records as applied. Each engine has its own text: a module's steps are the files
/// <c>storage/migrations/sqlite/ID.sql</c> and <c>storage/migrations/postgres/ID.sql</c> (<see cref="Embedded"/>).
/// </summary>
public sealed record Migration(string Id, string SqliteSql, string PostgresSql)
{
    private const string Folder = "migrations/";

    /// <summary>The text for <paramref name="kind"/>.</summary>
    public string SqlFor(StorageKind kind) => kind == StorageKind.Postgres ? PostgresSql : SqliteSql;

    /// <summary>The step <paramref name="id"/> from the files built into the service; a missing file fails at once.</summary>
    public static Migration Embedded(string id) => new(id, Read("sqlite", id), Read("postgres", id));

    private static string Read(string engine, string id)
    {
        var name = Folder + engine + "/" + id + ".sql";
        using var stream = typeof(Migration).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"Migration '{id}' has no {engine} text ({name}).");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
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
