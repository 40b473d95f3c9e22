using System.Data.Common;

namespace Quorvane.Server.Storage;

/// <summary>One write transaction: its connection, its transaction, and work to run after commit.</summary>
public sealed class WriteScope
{
    private readonly List<Func<Task>> _afterCommit = [];
    private readonly CommandCache _commands;

    private readonly DbConnection _connection;
    private readonly DbTransaction _transaction;
    // PostgreSQL: this write's savepoint, not sent yet (see DeferSavepoint).
    private Action? _openSavepoint;

    internal WriteScope(DbConnection connection, DbTransaction transaction, CommandCache commands, SqlDialect dialect)
    {
        _connection = connection;
        _transaction = transaction;
        _commands = commands;
        Dialect = dialect;
    }

    /// <summary>The write's connection; on PostgreSQL, taking it opens the write's savepoint first if it is still due.</summary>
    public DbConnection Connection
    {
        get
        {
            OpenSavepoint();
            return _connection;
        }
    }

    /// <inheritdoc cref="Connection"/>
    public DbTransaction Transaction
    {
        get
        {
            OpenSavepoint();
            return _transaction;
        }
    }

    /// <summary>
    /// PostgreSQL writer lanes: this write's savepoint is opened by <paramref name="open"/> (a round trip) when the
    /// write first takes the connection, unless the write sends it itself in its first batch
    /// (<see cref="TakeDueSavepoint"/>). Every statement of the write goes through <see cref="Connection"/>,
    /// <see cref="Transaction"/> or <see cref="Prepared"/>, so none can run before its savepoint is open.
    /// </summary>
    internal void DeferSavepoint(Action open, bool limitLockWaits, bool first = false)
    {
        _openSavepoint = open;
        LimitsLockWaits = limitLockWaits;
        OpensFirstSavepoint = first;
    }

    /// <summary>Whether the deferred savepoint is the batch's first: there is no earlier one to release.</summary>
    internal bool OpensFirstSavepoint { get; private set; }

    /// <summary>Whether the savepoint the lane deferred is the one that also limits the batch's lock waits.</summary>
    internal bool LimitsLockWaits { get; private set; }

    /// <summary>False while a deferred savepoint has been neither opened nor taken: the write has run no statement.</summary>
    internal bool SavepointOpen => _openSavepoint is null;

    /// <summary>
    /// For a write whose first statements go in one batch of its own: the connection and transaction, without
    /// opening a deferred savepoint; <paramref name="due"/> is whether that batch must open it first (release the
    /// previous write's savepoint, set the lock limit when <see cref="LimitsLockWaits"/>, open this one's).
    /// <paramref name="openAlone"/> opens it in a round trip of its own instead (for when the batch found the
    /// transaction failed by an earlier write, which it then undoes).
    /// </summary>
    internal (DbConnection Connection, DbTransaction Transaction) TakeDueSavepoint(out bool due, out Action openAlone)
    {
        var open = _openSavepoint;
        due = open is not null;
        openAlone = open ?? (static () => { });
        _openSavepoint = null;
        return (_connection, _transaction);
    }

    private void OpenSavepoint()
    {
        if (_openSavepoint is not { } open) return;
        _openSavepoint = null;
        open();
    }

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
