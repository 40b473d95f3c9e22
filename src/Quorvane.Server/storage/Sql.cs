using System.Data.Common;
using System.Text.RegularExpressions;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quorvane.Server.Storage;

/// <summary>The few questions whose SQL differs between the engines, answered from the connection.</summary>
public static partial class Sql
{
    /// <summary>The text without SQLite's "INDEXED BY" hints, for PostgreSQL.</summary>
    public static string WithoutIndexHints(string sql) => IndexHint().Replace(sql, "");

    /// <summary>
    /// The text with each "IN @list" as PostgreSQL needs it: Dapper hands Npgsql a list as one array
    /// parameter, which "= ANY(@list)" reads; SQLite keeps Dapper's expansion into single values.
    /// </summary>
    public static string Lists(DbConnection connection, string sql) =>
        KindOf(connection) == StorageKind.Postgres ? InList().Replace(sql, "= ANY(@$1)") : sql;

    [GeneratedRegex(@"\bIN\s+@(\w+)", RegexOptions.IgnoreCase)]
    private static partial Regex InList();

    [GeneratedRegex(@"\s+INDEXED\s+BY\s+\w+", RegexOptions.IgnoreCase)]
    private static partial Regex IndexHint();

    public static StorageKind KindOf(DbConnection connection) =>
        connection is NpgsqlConnection ? StorageKind.Postgres : StorageKind.Sqlite;

    /// <summary>Whether a table of that name exists (in the connection's schema on PostgreSQL).</summary>
    public static bool TableExists(DbConnection connection, string table, DbTransaction? transaction = null) =>
        connection.ExecuteScalar<long>(KindOf(connection) == StorageKind.Postgres
            ? "SELECT COUNT(*) FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = @table"
            : "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = @table", new { table }, transaction) > 0;

    /// <summary>True when <paramref name="error"/> is a broken unique, key or check constraint, on either engine.</summary>
    public static bool IsConstraintViolation(Exception error) => error switch
    {
        SqliteException s => s.SqliteErrorCode == 19,
        PostgresException p => p.SqlState.StartsWith("23", StringComparison.Ordinal),
        _ => false,
    };
}
