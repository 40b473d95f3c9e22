using System.Data.Common;
using Dapper;

namespace Quorvane.Server.Storage;

/// <summary>PostgreSQL's SQL: writes run side by side, so a read that decides a change locks its row.</summary>
public sealed class PostgresDialect : SqlDialect
{
    public static PostgresDialect Instance { get; } = new();

    private PostgresDialect()
    {
    }

    public override StorageKind Kind => StorageKind.Postgres;

    /// <summary>
    /// "NO KEY": inserts of rows that refer to this one (a ticket, a ledger row) only share-lock its key,
    /// so they neither wait for it nor deadlock with it.
    /// </summary>
    public override string ForUpdate => " FOR NO KEY UPDATE";

    /// <summary>One array parameter: "= ANY(@name)".</summary>
    internal override void BindList<T>(System.Data.IDbCommand command, string name, T[] values)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = values;
        command.Parameters.Add(parameter);
        command.CommandText = SqlLists.ReplaceIn(command.CommandText, name, "= ANY(@" + name + ")");
    }

    public override string InsertReturningId(string insert) => insert + " RETURNING id";

    // Fixed texts only, so the cache stays small; a read must not run the expression every time.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _unhinted = new(StringComparer.Ordinal);

    public override string IndexHinted(string sql) => _unhinted.GetOrAdd(sql, Sql.WithoutIndexHints);

    public override bool TableExists(DbConnection connection, string table, DbTransaction? transaction = null) =>
        connection.ExecuteScalar<long>("SELECT COUNT(*) FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = @table",
            new { table }, transaction) > 0;
}
