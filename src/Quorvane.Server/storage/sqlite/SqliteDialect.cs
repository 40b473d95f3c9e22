using System.Data.Common;
using Dapper;

namespace Quorvane.Server.Storage;

/// <summary>SQLite's SQL: one writer, so no row locks.</summary>
public sealed class SqliteDialect : SqlDialect
{
    public static SqliteDialect Instance { get; } = new();

    private SqliteDialect()
    {
    }

    public override StorageKind Kind => StorageKind.Sqlite;

    public override string ForUpdate => "";

    public override bool TableExists(DbConnection connection, string table, DbTransaction? transaction = null) =>
        connection.ExecuteScalar<long>("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = @table", new { table }, transaction) > 0;
}
