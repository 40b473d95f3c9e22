using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Quorvane.Server.Storage;

/// <summary>
/// The store the features read and write through, on SQLite (the default) or PostgreSQL.
/// SQLite: reads use their own pooled connection. Writes are serialised process-wide on one
/// long-lived writer connection and committed in groups: each write runs in its own savepoint, a
/// batch in one BEGIN IMMEDIATE transaction with one commit, so concurrent debits of one wallet end
/// exact and many writes share one fsync.
/// PostgreSQL: see <see cref="PostgresStorage"/>; the same group commit on a few writer lanes side by side.
/// </summary>
public sealed class Database : IDisposable
{
    private readonly string _connectionString;
    private readonly Lock _queueLock = new();
    private readonly Queue<PendingWrite> _queue = new();
    private bool _writerRunning;
    private bool _disposed;
    private Task? _writerLoop;
    // Used only by the writer loop, which runs one batch at a time.
    private SqliteConnection? _writer;
    private CommandCache? _commands;
    private long _commits;
    private long _committedWrites;
    private long _runTicks;
    private long _commitTicks;
    private readonly AsyncLocal<bool> _inWrite = new();
    private readonly ILogger _logger;
    private readonly PostgresStorage? _postgres;

    static Database() => SqliteLibrary.Configure();

    public Database(string filePath, ILogger logger)
    {
        FilePath = filePath;
        _logger = logger;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            // Also the busy timeout: waits for another process's lock instead of failing at once.
            DefaultTimeout = 30,
        }.ToString();
    }

    private Database(PostgresStorage postgres, ILogger logger)
    {
        _postgres = postgres;
        _logger = logger;
        postgres.Attach(_inWrite, scope => ScopeInitializer?.Invoke(scope));
        _connectionString = "";
        FilePath = "";
    }

    /// <summary>A store on a PostgreSQL database (Npgsql connection string; it is never logged).</summary>
    /// <param name="writerLanes">Writer connections committing batches side by side (default: one per core, 4 to 16).</param>
    public static Database Postgres(string connectionString, ILogger logger, int? writerLanes = null) =>
        new(new PostgresStorage(connectionString, logger, writerLanes), logger);

    /// <summary>The SQLite file; empty on PostgreSQL.</summary>
    public string FilePath { get; }

    public StorageKind Kind => _postgres is null ? StorageKind.Sqlite : StorageKind.Postgres;

    /// <summary>Where the data lives, for the start-up log (never with credentials).</summary>
    public string Description => _postgres?.Description ?? "SQLite file " + FilePath;

    /// <summary>Runs on every new write scope (the host puts its push service into <see cref="WriteScope.Items"/>).</summary>
    public Action<WriteScope>? ScopeInitializer { get; set; }

    /// <summary>Opens a connection with the per-connection settings applied.</summary>
    public DbConnection Open() => _postgres is not null ? _postgres.Open() : OpenSqlite();

    private SqliteConnection OpenSqlite()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // FULL: a commit is on disk before it is acknowledged, so a kill or power loss keeps it.
        connection.Execute("PRAGMA foreign_keys=ON; PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000;");
        return connection;
    }

    /// <summary>Creates the file if needed, switches to WAL and applies the pending migrations in order.</summary>
    public void Migrate(IEnumerable<Migration> migrations)
    {
        if (_postgres is not null)
        {
            _postgres.Migrate(migrations);
            return;
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var connection = OpenSqlite();
        connection.Execute("PRAGMA journal_mode=WAL;");
        Migrations.Apply(connection, migrations, StorageKind.Sqlite, _ => connection.BeginTransaction(deferred: false), _logger);
    }

    /// <summary>Runs a read on its own connection (WAL readers never wait for the writer).</summary>
    public async Task<T> ReadAsync<T>(Func<DbConnection, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        if (_postgres is not null) return await _postgres.ReadAsync(read).ConfigureAwait(false);
        await Task.Yield();
        using var connection = Open();
        return read(connection);
    }

    /// <summary>Runs <paramref name="work"/> in its own savepoint of a write transaction; throwing rolls back only this work.</summary>
    public Task<T> WriteAsync<T>(Func<WriteScope, T> work) => WriteAsync(scope => Task.FromResult(work(scope)));

    /// <inheritdoc cref="WriteAsync{T}(Func{WriteScope, T})"/>
    public async Task<T> WriteAsync<T>(Func<WriteScope, Task<T>> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        // A write inside a write would wait for itself forever; fail loudly instead.
        if (_inWrite.Value) throw new InvalidOperationException("A write cannot start inside another write; use the scope you have.");
        var pending = new PendingWrite<T>(work);
        if (_postgres is not null)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _postgres.Enqueue(pending);
        }
        else
        {
            EnqueueSqlite(pending);
        }
        var (result, scope) = await pending.Task.ConfigureAwait(false);
        await RunAfterCommitAsync(scope).ConfigureAwait(false);
        return result;
    }

    private void EnqueueSqlite(PendingWrite pending)
    {
        lock (_queueLock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _queue.Enqueue(pending);
            if (!_writerRunning)
            {
                _writerRunning = true;
                // The writer must not carry the first caller's async-locals (or its "in a write" flag).
                using (ExecutionContext.SuppressFlow()) _writerLoop = Task.Run(WriterLoopAsync);
            }
        }
    }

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
                _logger.LogWarning(ex, "After-commit action failed");
            }
        }
    }

    /// <summary>
    /// Returns once every write that began before this call has committed or failed. SQLite: an empty write,
    /// queued behind them. PostgreSQL: once this node's writes queued earlier are answered, and no transaction
    /// of this database (on any node) that began earlier is still open (at most 30 s, so a stuck session
    /// elsewhere cannot hold this forever).
    /// </summary>
    public Task WaitForEarlierWritesAsync() => _postgres is not null ? _postgres.WaitForEarlierTransactionsAsync() : WriteAsync(_ => 0);

    /// <summary>Number of write transactions committed so far (each carries a batch of writes).</summary>
    public long CommitCount => _postgres?.CommitCount ?? Interlocked.Read(ref _commits);

    /// <summary>Time the writer spent running the writes of its batches, and committing them (PostgreSQL: summed over its lanes).</summary>
    public (TimeSpan Running, TimeSpan Committing) WriterTime => _postgres?.WriterTime ??
        (System.Diagnostics.Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _runTicks)),
         System.Diagnostics.Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _commitTicks)));

    /// <summary>Number of writes committed so far.</summary>
    public long CommittedWriteCount => _postgres?.CommittedWriteCount ?? Interlocked.Read(ref _committedWrites);

    /// <summary>
    /// Group commit: takes the writes queued meanwhile (at most <see cref="MaxBatch"/>), runs them one after
    /// another in one BEGIN IMMEDIATE transaction, each in its own savepoint, and commits once (one fsync).
    /// A write's task completes only after that commit.
    /// </summary>
    private async Task WriterLoopAsync()
    {
        _inWrite.Value = true;
        var batch = new List<PendingWrite>(MaxBatch);
        while (true)
        {
            batch.Clear();
            lock (_queueLock)
            {
                while (batch.Count < MaxBatch && _queue.TryDequeue(out var next)) batch.Add(next);
                if (batch.Count == 0)
                {
                    _writerRunning = false;
                    return;
                }
            }
            await RunBatchAsync(batch).ConfigureAwait(false);
        }
    }

    private async Task RunBatchAsync(List<PendingWrite> batch)
    {
        var done = new List<PendingWrite>(batch.Count);
        SqliteTransaction? tx = null;
        try
        {
            if (_writer is null)
            {
                _writer = OpenWriter();
                _commands = new CommandCache(_writer);
            }
            var commands = _commands!;
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            tx = _writer.BeginTransaction(deferred: false);
            foreach (var write in batch)
            {
                Savepoint(commands, tx, "SAVEPOINT w");
                var scope = new WriteScope(_writer, tx, commands);
                Exception? failure = null;
                try
                {
                    ScopeInitializer?.Invoke(scope);
                    await write.RunAsync(scope).ConfigureAwait(false);
                }
                catch (Exception ex)
                {
                    failure = ex;
                }
                if (failure is null)
                {
                    Savepoint(commands, tx, "RELEASE w");
                    done.Add(write);
                }
                else
                {
                    // Undo this write alone; if SQLite already dropped the whole transaction this throws
                    // and the batch fails below.
                    Savepoint(commands, tx, "ROLLBACK TO w");
                    Savepoint(commands, tx, "RELEASE w");
                    write.Fail(failure);
                }
            }
            var committing = System.Diagnostics.Stopwatch.GetTimestamp();
            tx.Commit();
            var ended = System.Diagnostics.Stopwatch.GetTimestamp();
            Interlocked.Add(ref _runTicks, committing - started);
            Interlocked.Add(ref _commitTicks, ended - committing);
            Interlocked.Increment(ref _commits);
            Interlocked.Add(ref _committedWrites, done.Count);
        }
        catch (Exception ex)
        {
            // Nothing of this batch is on disk: every write not yet answered fails with the cause.
            _logger.LogError(ex, "Write batch of {Count} failed", batch.Count);
            foreach (var write in batch) write.Fail(ex);
            tx?.Dispose();
            tx = null;
            // Start the next batch on a fresh connection.
            CloseWriter();
            return;
        }
        finally
        {
            tx?.Dispose();
        }
        foreach (var write in done) write.Complete();
    }

    private SqliteConnection OpenWriter()
    {
        var connection = OpenSqlite();
        // Every ticket touches several player-keyed indexes at many places; a larger page cache keeps
        // those pages in memory instead of reading them back for each write. Each write's savepoint
        // keeps the pages it changes for its own rollback: in memory, not in a temporary file. The
        // automatic checkpoint runs inside a commit: waiting for a longer log copies each hot page
        // once for several batches instead of once for every one or two.
        connection.Execute("PRAGMA cache_size=-65536; PRAGMA temp_store=MEMORY; PRAGMA wal_autocheckpoint=4000;");
        return connection;
    }

    private static void Savepoint(CommandCache commands, SqliteTransaction tx, string sql) =>
        commands.Get(sql, tx, []).ExecuteNonQuery();

    private void CloseWriter()
    {
        _commands?.Dispose();
        _commands = null;
        _writer?.Dispose();
        _writer = null;
    }

    /// <summary>Largest number of writes committed together (SQLite; PostgreSQL commits smaller batches).</summary>
    public const int MaxBatch = 256;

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

    /// <summary>Lets the queued writes finish, then closes the writer; the host calls it once the service has stopped.</summary>
    public void Dispose()
    {
        Task? loop;
        lock (_queueLock)
        {
            if (_disposed) return;
            _disposed = true;
            loop = _writerRunning ? _writerLoop : null;
        }
        loop?.Wait(TimeSpan.FromSeconds(30));
        CloseWriter();
        _postgres?.Dispose();
    }
}
