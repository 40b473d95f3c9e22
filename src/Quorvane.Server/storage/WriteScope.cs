using System.Data.Common;

namespace Quorvane.Server.Storage;

/// <summary>One write transaction: its connection, its transaction, and work to run after commit.</summary>
public sealed class WriteScope
{
    private readonly List<Func<Task>> _afterCommit = [];
    private readonly CommandCache _commands;

    internal WriteScope(DbConnection connection, DbTransaction transaction, CommandCache commands, SqlDialect dialect)
    {
        Connection = connection;
        Transaction = transaction;
        _commands = commands;
        Dialect = dialect;
    }

    public DbConnection Connection { get; }
    public DbTransaction Transaction { get; }

    /// <summary>The SQL of the engine this write runs on.</summary>
    public SqlDialect Dialect { get; }

    /// <summary>The engine this write runs on.</summary>
    public StorageKind Kind => Dialect.Kind;

    /// <inheritdoc cref="SqlDialect.ForUpdate"/>
    public string ForUpdate => Dialect.ForUpdate;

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
