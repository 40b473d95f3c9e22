using System.Data.Common;

namespace Quorvane.Server.Storage;

/// <summary>One write transaction: its connection, its transaction, and work to run after commit.</summary>
public sealed class WriteScope
{
    private readonly List<Func<Task>> _afterCommit = [];
    private readonly CommandCache _commands;

    internal WriteScope(DbConnection connection, DbTransaction transaction, CommandCache commands, StorageKind kind = StorageKind.Sqlite)
    {
        Connection = connection;
        Transaction = transaction;
        _commands = commands;
        Kind = kind;
    }

    public DbConnection Connection { get; }
    public DbTransaction Transaction { get; }

    /// <summary>The engine this write runs on, for the few statements whose text differs.</summary>
    public StorageKind Kind { get; }

    /// <summary>
    /// A row lock for a read that decides a change, on PostgreSQL, where writes run side by side; empty on
    /// SQLite, whose writes are serialised anyway. "NO KEY": inserts of rows that refer to this one (a
    /// ticket, a ledger row) only share-lock its key, so they neither wait for it nor deadlock with it.
    /// </summary>
    public string ForUpdate => Kind == StorageKind.Postgres ? " FOR NO KEY UPDATE" : "";

    /// <summary>Per-scope values for cross-cutting helpers (e.g. de-duplicated pushes).</summary>
    public Dictionary<string, object> Items { get; } = [];

    /// <summary>
    /// A command for <paramref name="sql"/> (a fixed text, never built from input) in this transaction,
    /// prepared once on the writer connection and reused by later writes. Its parameters are
    /// <paramref name="parameterNames"/> in that order: set each value (DBNull for none) before executing.
    /// The command belongs to the writer: do not dispose it or keep it past the write.
    /// </summary>
    public DbCommand Prepared(string sql, params ReadOnlySpan<string> parameterNames) =>
        _commands.Get(sql, Transaction, parameterNames);

    /// <summary>Runs <paramref name="action"/> after a successful commit; dropped on rollback.</summary>
    public void AfterCommit(Func<Task> action) => _afterCommit.Add(action);

    internal IReadOnlyList<Func<Task>> AfterCommitActions => _afterCommit;
}
