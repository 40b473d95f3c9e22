/*
 * Supplies the SQL that differs for SQLite, through a single shared instance that holds no state
 * of its own; list parameters are the one piece that rewrites a command instead of returning text.
 */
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

    /// <summary>One parameter per value: "IN (@name1,@name2,...)"; an empty list matches nothing.</summary>
    internal override void BindList<T>(System.Data.IDbCommand command, string name, T[] values)
    {
        var names = new string[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = names[i] = "@" + name + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            parameter.Value = (object?)values[i] ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        // The subquery for an empty list returns no rows, so IN is false for every row.
        command.CommandText = SqlLists.ReplaceIn(command.CommandText, name,
            values.Length == 0 ? "IN (SELECT NULL WHERE 1 = 0)" : "IN (" + string.Join(",", names) + ")");
    }

    /// <summary>
    /// Both statements run as one command because last_insert_rowid() is kept per connection.
    /// </summary>
    public override string InsertReturningId(string insert) => insert + "; SELECT last_insert_rowid();";

    public override string IndexHinted(string sql) => sql;

    public override bool TableExists(DbConnection connection, string table, DbTransaction? transaction = null) =>
        connection.ExecuteScalar<long>("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = @table", new { table }, transaction) > 0;
}
