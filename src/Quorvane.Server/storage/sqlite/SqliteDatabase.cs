using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Quorvane.Server.Storage;

/// <summary>
/// The store on one SQLite file. Reads take one of a few long-lived reader connections, each keeping its prepared commands.
/// Writes are serialised process-wide on one long-lived writer connection and committed in groups:
/// each write runs in its own savepoint, a batch in one BEGIN IMMEDIATE transaction with one commit,
/// so concurrent debits of one wallet end exact and many writes share one fsync, which a second
/// thread does while the writer runs the next batch.
/// </summary>
public sealed class SqliteDatabase : Database
{
    private readonly string _connectionString;
    private readonly string _readerConnectionString;
    // Idle reader connections, most recently used on top (its pages and commands are the warmest).
    private readonly Lock _readersLock = new();
    private readonly Stack<CachingConnection> _idleReaders = new();
    private static readonly int MaxIdleReaders = Math.Max(4, Environment.ProcessorCount * 2);
    private readonly Lock _queueLock = new();
    private readonly Queue<PendingWrite> _queue = new();
    private bool _writerRunning;
    private bool _disposed;
    private Task? _writerLoop;
    // Used only by the writer loop, which runs one batch at a time.
    private CachingConnection? _writer;
    // Committed writes waiting for the log's fsync, and the thread that does it.
    private readonly Lock _syncLock = new();
    private List<PendingWrite> _toSync = [];
    private bool _syncRunning;
    private Task? _syncLoop;
    private readonly Lock _walLock = new();
    private FileStream? _wal;
    private bool _syncFailed;
    // Log frames written since the last complete checkpoint (written by the writer, reset by the checkpointer).
    private long _walFrames;
    private readonly Lock _checkpointLock = new();
    private bool _checkpointRunning;
    private Task? _checkpointLoop;
    private SqliteConnection? _checkpointer;
    // Set once a checkpoint beside the writer has copied the log: the writer copies the few frames committed meanwhile.
    private bool _catchUp;
    private long _commits;
    private long _committedWrites;
    private long _runTicks;
    private long _commitTicks;

    static SqliteDatabase() => SqliteLibrary.Configure();

    public SqliteDatabase(string filePath, ILogger logger) : base(logger)
    {
        FilePath = filePath;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            // Also the busy timeout: waits for another process's lock instead of failing at once.
            DefaultTimeout = 30,
        };
        _connectionString = builder.ToString();
        // The store keeps its readers and writer itself; a pooled open would lose their prepared commands.
        builder.Pooling = false;
        _readerConnectionString = builder.ToString();
    }

    public override SqlDialect Dialect => SqliteDialect.Instance;

    /// <summary>The SQLite file.</summary>
    public override string FilePath { get; }

    public override string Description => "SQLite file " + FilePath;

    public override DbConnection Open() => OpenSqlite();

    private SqliteConnection OpenSqlite() => Configure(new SqliteConnection(_connectionString));

    private static T Configure<T>(T connection, bool trackStatements = false) where T : SqliteConnection
    {
        try
        {
            connection.Open();
            // Lets a reader be checked for a statement left mid-result before it is used again.
            if (trackStatements) connection.Handle!.enable_sqlite3_next_stmt(true);
            // FULL: a commit is on disk before it is acknowledged, so a kill or power loss keeps it.
            connection.Execute("PRAGMA foreign_keys=ON; PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000;");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Creates the file if needed, switches to WAL and applies the pending migrations in order.</summary>
    public override void Migrate(IEnumerable<Migration> migrations)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var connection = OpenSqlite();
        connection.Execute("PRAGMA journal_mode=WAL;");
        Migrations.Apply(connection, migrations, Dialect, _ => connection.BeginTransaction(deferred: false), Logger);
    }

    /// <summary>Runs a read on its own connection (WAL readers never wait for the writer).</summary>
    public override async Task<T> ReadAsync<T>(Func<DbConnection, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        await Task.Yield();
        return ReadSqlite(read);
    }

    /// <summary><see cref="ReadAsync{T}"/> on the caller's thread: no hop to another thread first.</summary>
    internal override Task<T> ReadHereAsync<T>(Func<DbConnection, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        try
        {
            return Task.FromResult(ReadSqlite(read));
        }
        catch (Exception ex)
        {
            return Task.FromException<T>(ex);
        }
    }

    private T ReadSqlite<T>(Func<DbConnection, T> read)
    {
        var connection = RentReader();
        bool finished = false;
        try
        {
            var result = read(connection);
            finished = true;
            return result;
        }
        finally
        {
            ReturnReader(connection, finished);
        }
    }

    private CachingConnection RentReader()
    {
        lock (_readersLock)
            if (_idleReaders.TryPop(out var idle)) return idle;
        return Configure(new CachingConnection(_readerConnectionString), trackStatements: true);
    }

    /// <summary>
    /// Keeps a reader for the next read only when it is as fresh as a new one: the read finished, no
    /// transaction is left open and no statement is left mid-result (either would pin an old snapshot of
    /// the file for every later read on it). Anything else closes it.
    /// </summary>
    private void ReturnReader(CachingConnection connection, bool finished)
    {
        if (finished && IsIdle(connection))
        {
            lock (_readersLock)
            {
                if (!_disposed && _idleReaders.Count < MaxIdleReaders)
                {
                    _idleReaders.Push(connection);
                    return;
                }
            }
        }
        connection.Dispose();
    }

    private static bool IsIdle(SqliteConnection connection)
    {
        if (connection.State != System.Data.ConnectionState.Open) return false;
        var handle = connection.Handle;
        if (handle is null || SQLitePCL.raw.sqlite3_get_autocommit(handle) == 0) return false;
        for (var statement = SQLitePCL.raw.sqlite3_next_stmt(handle, null); statement is not null;
             statement = SQLitePCL.raw.sqlite3_next_stmt(handle, statement))
            if (SQLitePCL.raw.sqlite3_stmt_busy(statement) != 0) return false;
        return true;
    }


    private protected override async Task EnqueueAsync(PendingWrite pending)
    {
        TaskCompletionSource? alone = null;
        lock (_queueLock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_writerRunning)
            {
                // Nobody is writing: this write runs and commits on this thread, without a hop to a writer
                // thread and another back. Writes arriving meanwhile queue for the writer loop as usual.
                _writerRunning = true;
                alone = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                _writerLoop = alone.Task;
            }
            else
            {
                _queue.Enqueue(pending);
            }
        }
        if (alone is not null)
        {
            // Not on a socket event thread (inline completions): it serves other connections while this
            // write waits for the disk.
            bool moved = InlineSockets.OnDedicatedThread;
            if (moved) await Task.Yield();
            await RunAloneAsync(pending, alone).ConfigureAwait(false);
            // Back to the caller before its continuation runs: a caller's loop of writes (chunked settlement)
            // must not run to its end inside its first call (after a move it has returned already).
            if (!moved) await Task.Yield();
        }
    }

    /// <summary>An empty write, queued behind every write that began before it: one process writes the file.</summary>
    public override Task WaitForEarlierWritesAsync() => WriteAsync(_ => 0);

    public override long CommitCount => Interlocked.Read(ref _commits);

    public override (TimeSpan Running, TimeSpan Committing) WriterTime =>
        (System.Diagnostics.Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _runTicks)),
         System.Diagnostics.Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _commitTicks)));

    public override long CommittedWriteCount => Interlocked.Read(ref _committedWrites);

    private async Task RunAloneAsync(PendingWrite write, TaskCompletionSource done)
    {
        // Set for this write's work only: an async method's changes to async-locals end with it.
        InWrite.Value = true;
        try
        {
            await RunBatchAsync([write], alone: true).ConfigureAwait(false);
        }
        finally
        {
            lock (_queueLock)
            {
                if (_queue.Count == 0)
                {
                    _writerRunning = false;
                }
                else
                {
                    // The writer must not carry this caller's async-locals (or its "in a write" flag).
                    using (ExecutionContext.SuppressFlow()) _writerLoop = Task.Run(WriterLoopAsync);
                }
            }
            done.TrySetResult();
        }
    }

    /// <summary>
    /// Group commit: takes the writes queued meanwhile (at most <see cref="MaxBatch"/>), runs them one after
    /// another in one BEGIN IMMEDIATE transaction, each in its own savepoint, and commits once (one fsync).
    /// A write's task completes only after that commit.
    /// </summary>
    private async Task WriterLoopAsync()
    {
        InWrite.Value = true;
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

    private async Task RunBatchAsync(List<PendingWrite> batch, bool alone = false)
    {
        var done = new List<PendingWrite>(batch.Count);
        SqliteTransaction? tx = null;
        try
        {
            if (Volatile.Read(ref _syncFailed)) CloseWriter();
            _writer ??= OpenWriter();
            var commands = _writer.Commands;
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            if (Volatile.Read(ref _catchUp)) CatchUp(commands);
            tx = _writer.BeginTransaction(deferred: false);
            // A write alone in its transaction needs no savepoint: its failure rolls back the transaction.
            bool single = batch.Count == 1;
            foreach (var write in batch)
            {
                if (!single) Savepoint(commands, tx, "SAVEPOINT w");
                var scope = new WriteScope(_writer, tx, commands, SqliteDialect.Instance);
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
                    if (!single) Savepoint(commands, tx, "RELEASE w");
                    done.Add(write);
                }
                else if (single)
                {
                    write.Fail(failure);
                    try
                    {
                        tx.Rollback();
                    }
                    catch (SqliteException rollbackError)
                    {
                        // SQLite ended the transaction itself: start the next batch on a fresh connection.
                        Logger.LogWarning(rollbackError, "Rolling back a failed write failed");
                        tx.Dispose();
                        tx = null;
                        CloseWriter();
                    }
                    return;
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
            NoteFramesWritten(_writer);
        }
        catch (Exception ex)
        {
            // Nothing of this batch is on disk: every write not yet answered fails with the cause.
            Logger.LogError(ex, "Write batch of {Count} failed", batch.Count);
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
        if (done.Count == 0) return;
        if (alone)
        {
            // Nobody waits behind this write: its caller waits for the log's fsync itself.
            var syncing = System.Diagnostics.Stopwatch.GetTimestamp();
            Exception? failure = SyncLog();
            Interlocked.Add(ref _commitTicks, System.Diagnostics.Stopwatch.GetTimestamp() - syncing);
            foreach (var write in done)
                if (failure is null) write.Complete();
                else write.Fail(failure);
            return;
        }
        HandToSync(done);
    }

    /// <summary>
    /// Queues committed writes for the log's fsync, done by another thread while the writer runs the next
    /// batch: the fsync of one batch overlaps the work of the next, and no write is answered before it.
    /// </summary>
    private void HandToSync(List<PendingWrite> committed)
    {
        lock (_syncLock)
        {
            _toSync.AddRange(committed);
            if (_syncRunning) return;
            _syncRunning = true;
            using (ExecutionContext.SuppressFlow()) _syncLoop = Task.Run(SyncLoop);
        }
    }

    private void SyncLoop()
    {
        var taken = new List<PendingWrite>();
        while (true)
        {
            lock (_syncLock)
            {
                (taken, _toSync) = (_toSync, taken);
                if (taken.Count == 0)
                {
                    _syncRunning = false;
                    return;
                }
            }
            // One fsync covers every batch committed before it started.
            Exception? failure = SyncLog();
            foreach (var write in taken)
                if (failure is null) write.Complete();
                else write.Fail(failure);
            taken.Clear();
        }
    }

    /// <summary>
    /// fsync of the log file: the writer commits with synchronous=NORMAL (frames written, not synced),
    /// so this is what puts its commits on disk. Null when done; the error otherwise, and the writer
    /// then starts over on a fresh connection (after a failed fsync nothing written since the last good
    /// one can be trusted to be on disk).
    /// </summary>
    private Exception? SyncLog()
    {
        try
        {
            lock (_walLock)
            {
                // While the writer's connection is open SQLite keeps this file (it removes it only when the
                // last connection closes, after copying it into the database and syncing that).
                _wal ??= new FileStream(Path.GetFullPath(FilePath) + "-wal", FileMode.Open, FileAccess.ReadWrite,
                    FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
                _wal.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (Exception ex)
        {
            Logger.LogError(ex, "Syncing the write-ahead log failed");
            Volatile.Write(ref _syncFailed, true);
            return ex;
        }
    }

    /// <summary>Log frames after which a checkpoint copies the log back into the database file.</summary>
    private const int CheckpointFrames = 4000;

    // sqlite3_db_status: dirty pages the connection has written out (in WAL mode: log frames), read and reset.
    private const int DbStatusCacheWrite = 9;

    /// <summary>
    /// Counts the frames the last commit wrote and starts a checkpoint beside the writer once the log holds
    /// enough. A checkpoint inside a commit (SQLite's automatic one) made every few hundredth write wait
    /// for the copy and two fsyncs: most of the commits' time.
    /// </summary>
    private void NoteFramesWritten(SqliteConnection writer)
    {
        SQLitePCL.raw.sqlite3_db_status(writer.Handle, DbStatusCacheWrite, out var written, out _, 1);
        if (Interlocked.Add(ref _walFrames, written) < CheckpointFrames) return;
        lock (_checkpointLock)
        {
            if (_checkpointRunning || _disposed || Volatile.Read(ref _catchUp)) return;
            _checkpointRunning = true;
            using (ExecutionContext.SuppressFlow()) _checkpointLoop = Task.Run(Checkpoint);
        }
    }

    private const string PassiveCheckpoint = "PRAGMA wal_checkpoint(PASSIVE)";

    /// <summary>
    /// A passive checkpoint on a connection of its own: it copies what no reader still needs while the writer
    /// goes on (it syncs the log before it copies and the database after). The writer then copies the frames
    /// committed meanwhile (<see cref="CatchUp"/>), so that its next transaction finds the whole log copied and
    /// starts it from its beginning again (SQLite does that only then).
    /// </summary>
    private void Checkpoint()
    {
        try
        {
            _checkpointer ??= Configure(new SqliteConnection(_readerConnectionString));
            using var command = _checkpointer.CreateCommand();
            command.CommandText = PassiveCheckpoint;
            command.ExecuteNonQuery();
            Volatile.Write(ref _catchUp, true);
        }
        catch (Exception ex)
        {
            // Nothing is lost: the log keeps every frame, and the next commit asks again.
            Logger.LogWarning(ex, "Checkpoint of the write-ahead log failed");
            _checkpointer?.Dispose();
            _checkpointer = null;
        }
        finally
        {
            lock (_checkpointLock) _checkpointRunning = false;
        }
    }

    /// <summary>On the writer, between two transactions: the rest of the checkpoint, short since most of the log is copied.</summary>
    private void CatchUp(CommandCache commands)
    {
        Volatile.Write(ref _catchUp, false);
        Interlocked.Exchange(ref _walFrames, 0);
        try
        {
            commands.Get(PassiveCheckpoint, null, []).ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            // The log keeps every frame; the next checkpoint copies them.
            Logger.LogWarning(ex, "Checkpoint of the write-ahead log failed");
        }
    }

    private void StopCheckpoints()
    {
        Task? loop;
        lock (_checkpointLock) loop = _checkpointRunning ? _checkpointLoop : null;
        loop?.Wait(TimeSpan.FromSeconds(30));
        lock (_checkpointLock)
        {
            _checkpointer?.Dispose();
            _checkpointer = null;
        }
    }

    /// <summary>Waits until every committed write handed to the log's fsync has been answered.</summary>
    private void DrainSync(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            Task? loop;
            lock (_syncLock) loop = _syncRunning ? _syncLoop : null;
            var left = deadline - DateTime.UtcNow;
            if (loop is null || left <= TimeSpan.Zero || !loop.Wait(left)) return;
        }
    }

    private CachingConnection OpenWriter()
    {
        var connection = Configure(new CachingConnection(_connectionString));
        // Every ticket touches several player-keyed indexes at many places; a larger page cache keeps
        // those pages in memory instead of reading them back for each write. Each write's savepoint
        // keeps the pages it changes for its own rollback: in memory, not in a temporary file. No
        // automatic checkpoint (it would run inside a commit): Checkpoint runs beside the writer once
        // the log holds CheckpointFrames, so each hot page is copied once for many batches.
        // NORMAL: a commit writes its log frames without waiting for the disk; SyncLog's fsync follows
        // before any of its writes is answered (a checkpoint still syncs the log first and the database after).
        connection.Execute("PRAGMA cache_size=-65536; PRAGMA temp_store=MEMORY; PRAGMA wal_autocheckpoint=0; PRAGMA synchronous=NORMAL;");
        return connection;
    }

    private static void Savepoint(CommandCache commands, SqliteTransaction tx, string sql) =>
        commands.Get(sql, tx, []).ExecuteNonQuery();

    private void CloseWriter()
    {
        // Commits still waiting for their fsync get it on the file they were written to.
        DrainSync(TimeSpan.FromSeconds(30));
        _writer?.Dispose();
        _writer = null;
        lock (_walLock)
        {
            _wal?.Dispose();
            _wal = null;
        }
        Volatile.Write(ref _syncFailed, false);
    }

    /// <summary>Largest number of writes committed together.</summary>
    public const int MaxBatch = 256;

    /// <summary>Lets the queued writes finish, then closes the writer.</summary>
    protected override void Dispose(bool disposing)
    {
        if (!disposing) return;
        lock (_queueLock)
        {
            if (_disposed) return;
            _disposed = true;
        }
        // A write run on its caller's thread may hand the queue on to the writer loop: wait for both.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            Task? loop;
            lock (_queueLock) loop = _writerRunning ? _writerLoop : null;
            var left = deadline - DateTime.UtcNow;
            if (loop is null || left <= TimeSpan.Zero || !loop.Wait(left)) break;
        }
        StopCheckpoints();
        CloseWriter();
        lock (_readersLock)
            while (_idleReaders.TryPop(out var reader)) reader.Dispose();
    }
}
