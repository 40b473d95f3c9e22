using System.Data.Common;
using Npgsql;

namespace Quorvane.Server.Storage;

/// <summary>
/// What differs in the SQL of the two engines, asked of the engine rather than decided by each caller:
/// a write's scope, a store and a connection each name theirs (<see cref="WriteScope.Dialect"/>,
/// <see cref="Database.Dialect"/>, <see cref="Of"/>).
/// </summary>
public abstract class SqlDialect
{
    private protected SqlDialect()
    {
    }

    public abstract StorageKind Kind { get; }

    /// <summary>
    /// A row lock for a read that decides a change, where writes run side by side (PostgreSQL); empty where
    /// writes are serialised anyway (SQLite).
    /// </summary>
    public abstract string ForUpdate { get; }

    /// <summary>An INSERT of one row that answers the new row's id (column "id").</summary>
    public abstract string InsertReturningId(string insert);

    /// <summary>The text with SQLite's "INDEXED BY" hints where the engine takes them, without them elsewhere.</summary>
    public abstract string IndexHinted(string sql);

    /// <summary>Whether a table of that name exists (in the connection's schema on PostgreSQL).</summary>
    public abstract bool TableExists(DbConnection connection, string table, DbTransaction? transaction = null);

    /// <summary>
    /// Binds <paramref name="values"/> as the list of every "IN @<paramref name="name"/>" in the command's
    /// text, rewriting that text as this engine needs. Reached through <see cref="SqlList{T}"/>, the only
    /// way statements take a list.
    /// </summary>
    internal abstract void BindList<T>(System.Data.IDbCommand command, string name, T[] values);

    /// <summary>The dialect of the engine behind <paramref name="connection"/>.</summary>
    public static SqlDialect Of(DbConnection connection) =>
        connection is NpgsqlConnection ? PostgresDialect.Instance : SqliteDialect.Instance;
}
