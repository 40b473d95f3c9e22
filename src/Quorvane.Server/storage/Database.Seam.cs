using System.Data.Common;
using Microsoft.Extensions.Logging;

namespace Quorvane.Server.Storage;

/// <summary>
/// The store the features read and write through, one implementation per engine:
/// <see cref="SqliteDatabase"/> (the default, one file, one writer) and <see cref="PostgresDatabase"/>
/// (a shared database, a few writer lanes). Each owns its connections, its writer and its
/// <see cref="Dialect"/>; what is the same on both lives here: a write runs in its own savepoint of a
/// shared transaction and is answered only once that transaction is durable, a write never starts
/// inside another, and after-commit actions run once, after the answer's commit.
/// </summary>
public abstract class Database : IDisposable
{
    static Database()
    {
        // As early as the first store of either engine: SQLite's settings only count before its first connection.
        SqliteLibrary.Configure();
        SqlLists.RefusePlainLists();
    }

    private protected Database(ILogger logger) => Logger = logger;

    private protected ILogger Logger { get; }

    /// <summary>Set on the writer's thread (and for a write run on its caller's thread) while writes run.</summary>
    private protected AsyncLocal<bool> InWrite { get; } = new();

    /// <summary>A store on a SQLite file (created with its folder on <see cref="Migrate"/>).</summary>
    public static Database Sqlite(string filePath, ILogger logger) => new SqliteDatabase(filePath, logger);

    /// <summary>A store on a PostgreSQL database (Npgsql connection string; it is never logged).</summary>
    /// <param name="writerLanes">Writer connections committing batches side by side (default: one per core, 4 to 16).</param>
    public static Database Postgres(string connectionString, ILogger logger, int? writerLanes = null) =>
        new PostgresDatabase(connectionString, logger, writerLanes);

    /// <summary>The SQL that differs between the engines.</summary>
    public abstract SqlDialect Dialect { get; }

    public StorageKind Kind => Dialect.Kind;

    /// <summary>The SQLite file; empty on PostgreSQL.</summary>
    public virtual string FilePath => "";

    /// <summary>Where the data lives, for the start-up log (never with credentials).</summary>
    public abstract string Description { get; }

    /// <summary>Runs on every new write scope (the host puts its push service into <see cref="WriteScope.Items"/>).</summary>
    public Action<WriteScope>? ScopeInitializer { get; set; }

    /// <summary>Opens a connection with the per-connection settings applied.</summary>
    public abstract DbConnection Open();

    /// <summary>Applies the pending migrations in order, each with its record in one transaction.</summary>
    public abstract void Migrate(IEnumerable<Migration> migrations);

    /// <summary>Runs a read on a connection of its own.</summary>
    public abstract Task<T> ReadAsync<T>(Func<DbConnection, T> read);

    /// <summary>
    /// <see cref="ReadAsync{T}"/> on the caller's thread where the engine allows (no hop to another thread
    /// first), for callers already off a connection's receive path, such as after-commit work.
    /// </summary>
    internal virtual Task<T> ReadHereAsync<T>(Func<DbConnection, T> read) => ReadAsync(read);

    /// <summary>Runs <paramref name="work"/> in its own savepoint of a write transaction; throwing rolls back only this work.</summary>
    public Task<T> WriteAsync<T>(Func<WriteScope, T> work) => WriteAsync(scope => Task.FromResult(work(scope)));

    /// <inheritdoc cref="WriteAsync{T}(Func{WriteScope, T})"/>
    public async Task<T> WriteAsync<T>(Func<WriteScope, Task<T>> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        // A write inside a write would wait for itself forever; fail loudly instead.
        if (InWrite.Value) throw new InvalidOperationException("A write cannot start inside another write; use the scope you have.");
        var pending = new PendingWrite<T>(work);
        await EnqueueAsync(pending).ConfigureAwait(false);
        var (result, scope) = await pending.Task.ConfigureAwait(false);
        await RunAfterCommitAsync(scope).ConfigureAwait(false);
        return result;
    }

    /// <summary>Hands a write to the engine's writer; its task completes once it is durable or has failed.</summary>
    private protected abstract Task EnqueueAsync(PendingWrite pending);

    private async Task RunAfterCommitAsync(WriteScope scope)
    {
        foreach (var action in scope.AfterCommitActions)
        {
            try
            {
                await action().ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                // The change is committed; a failed push must not turn it into an error.
                Logger.LogWarning(ex, "After-commit action failed");
            }
        }
    }

    /// <summary>Returns once every write that began before this call has committed or failed.</summary>
    public abstract Task WaitForEarlierWritesAsync();

    /// <summary>Number of write transactions committed so far (each carries a batch of writes).</summary>
    public abstract long CommitCount { get; }

    /// <summary>Time the writer spent running the writes of its batches, and committing them (PostgreSQL: summed over its lanes).</summary>
    public abstract (TimeSpan Running, TimeSpan Committing) WriterTime { get; }

    /// <summary>Number of writes committed so far.</summary>
    public abstract long CommittedWriteCount { get; }

    /// <summary>Lets the queued writes finish, then closes the connections; the host calls it once the service has stopped.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected abstract void Dispose(bool disposing);

    internal abstract class PendingWrite
    {
        /// <summary>Attempts that lost a deadlock or a serialisation conflict (PostgreSQL).</summary>
        public int Attempts { get; set; }

        /// <summary>Runs in a transaction of its own next time (PostgreSQL).</summary>
        public bool Alone { get; set; }

        /// <summary>Completes when the write has committed or failed.</summary>
        public abstract Task Done { get; }

        public abstract Task RunAsync(WriteScope scope);
        public abstract void Complete();
        public abstract void Fail(Exception error);
    }

    private sealed class PendingWrite<T>(Func<WriteScope, Task<T>> work) : PendingWrite
    {
        private readonly TaskCompletionSource<(T, WriteScope)> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;
        private WriteScope? _scope;

        public Task<(T Result, WriteScope Scope)> Task => _done.Task;

        public override Task Done => _done.Task;

        public override async Task RunAsync(WriteScope scope)
        {
            _result = await work(scope).ConfigureAwait(false);
            _scope = scope;
        }

        public override void Complete() => _done.TrySetResult((_result, _scope!));
        public override void Fail(Exception error) => _done.TrySetException(error);
    }
}
