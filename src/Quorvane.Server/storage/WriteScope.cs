using Microsoft.Data.Sqlite;

namespace Quorvane.Server.Storage;

/// <summary>One write transaction: its connection, its transaction, and work to run after commit.</summary>
public sealed class WriteScope
{
    private readonly List<Func<Task>> _afterCommit = [];

    internal WriteScope(SqliteConnection connection, SqliteTransaction transaction)
    {
        Connection = connection;
        Transaction = transaction;
    }

    public SqliteConnection Connection { get; }
    public SqliteTransaction Transaction { get; }

    /// <summary>Per-scope values for cross-cutting helpers (e.g. de-duplicated pushes).</summary>
    public Dictionary<string, object> Items { get; } = [];

    /// <summary>Runs <paramref name="action"/> after a successful commit; dropped on rollback.</summary>
    public void AfterCommit(Func<Task> action) => _afterCommit.Add(action);

    internal IReadOnlyList<Func<Task>> AfterCommitActions => _afterCommit;
}
