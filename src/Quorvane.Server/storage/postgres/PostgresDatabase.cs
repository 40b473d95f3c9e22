using System.Data;
using System.Data.Common;
using System.Diagnostics;
using Dapper;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Quorvane.Server.Storage;

/// <summary>
/// The PostgreSQL store: a pooled data source for reads, and a few writer lanes (each a long-lived
/// connection on its own thread) that commit writes in groups, as SQLite's writer does: a lane takes
/// the writes queued meanwhile, runs them one after another in one READ COMMITTED transaction, each in
/// its own savepoint, and commits once. One lane is bound by its round trips, so several run side by
/// side (and other nodes' lanes too). Reads that decide a change lock their row
/// (<see cref="WriteScope.ForUpdate"/>); the unique keys of payments make a second payment fail
/// instead of paying twice. Locks are held until the batch commits: a write that loses a deadlock or a
/// serialisation conflict is rolled back to its savepoint alone and runs again, on a fresh scope, in
/// the lane's next batch, after this one has committed and let go of the locks the other side waits for.
/// </summary>
public sealed class PostgresDatabase : Database
{
    // Same on every node: migrations of nodes starting together run one after another.
    internal const long MigrationLockKey = 0x51756f7276616e65; // "Quorvane"
    private const int MaxAttempts = 5;

    /// <summary>
    /// Largest number of writes committed together. Every write that changes rows takes a subtransaction
    /// id; past 64 of them in one transaction every other session's snapshot has to look them up on disk.
    /// </summary>
    internal const int MaxBatch = 48;

    // Longest wait for a lock of a batch's later writes (see RunBatch); set outside the savepoint, so it lasts until the commit.
    private const string LimitLockWaits = "RELEASE w; SET LOCAL lock_timeout = " + LaterWriteLockTimeout + "; SAVEPOINT w";

    /// <summary>lock_timeout (ms) of a batch's writes from the second on, for writes that open their savepoint in a batch of their own.</summary>
    internal const string LaterWriteLockTimeout = "25";

    // A lane with nothing to do for this long gives its connection back and ends.
    private static readonly TimeSpan LaneIdle = TimeSpan.FromSeconds(2);

    private readonly NpgsqlDataSource _source;
    private readonly Lock _gate = new();
    private readonly Queue<PendingWrite> _queue = new();
    // Queued or running writes, for WaitForEarlierTransactionsAsync.
    private readonly HashSet<PendingWrite> _unfinished = [];
    private readonly List<Lane> _idle = [];
    private readonly int _maxLanes;
    private int _running;
    private bool _disposed;
    private readonly BlockingWorkers _readers = new("PostgreSQL reader", Math.Clamp(Environment.ProcessorCount * 4, 16, 64));
    private long _commits;
    private long _committedWrites;
    private long _runTicks;
    private long _commitTicks;

    public PostgresDatabase(string connectionString, ILogger logger, int? lanes = null) : base(logger)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString)
        {
            Pooling = true,
            // The password must never reach a log line or an exception text.
            PersistSecurityInfo = false,
            IncludeErrorDetail = false,
            // Nothing here leaves session state behind (advisory locks are per transaction, the migration
            // lock is let go explicitly), so a pooled connection skips the server-side reset on every open.
            NoResetOnClose = true,
        };
        if (string.IsNullOrEmpty(builder.ApplicationName)) builder.ApplicationName = "quorvane";
        _source = new NpgsqlDataSourceBuilder(builder.ConnectionString).Build();
        Description = $"PostgreSQL database '{builder.Database}' on {builder.Host}:{builder.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        _maxLanes = lanes is { } n ? Math.Max(1, n) : Math.Clamp(Environment.ProcessorCount, 4, 16);
    }

    public override SqlDialect Dialect => PostgresDialect.Instance;

    /// <summary>Where the data lives, without credentials.</summary>
    public override string Description { get; }

    public override long CommitCount => Interlocked.Read(ref _commits);

    public override long CommittedWriteCount => Interlocked.Read(ref _committedWrites);

    /// <summary>Time the lanes spent running the writes of their batches, and committing them (summed over lanes).</summary>
    public override (TimeSpan Running, TimeSpan Committing) WriterTime =>
        (Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _runTicks)), Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _commitTicks)));

    public override DbConnection Open() => _source.OpenConnection();

    /// <summary>Applies the pending migrations, under an advisory lock so nodes starting together migrate once.</summary>
    public override void Migrate(IEnumerable<Migration> migrations)
    {
        using var connection = _source.OpenConnection();
        connection.Execute("SELECT pg_advisory_lock(@key)", new { key = MigrationLockKey });
        try
        {
            Migrations.Apply(connection, migrations, Dialect, c => c.BeginTransaction(), Logger);
        }
        finally
        {
            connection.Execute("SELECT pg_advisory_unlock(@key)", new { key = MigrationLockKey });
        }
    }

    /// <summary>
    /// Runs a read on a reader thread of its own: its statements block while they wait for the server, and
    /// hundreds of those on the shared pool would starve the sockets and the continuations of everything else.
    /// </summary>
    public override Task<T> ReadAsync<T>(Func<DbConnection, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The read runs in its caller's context, as it would on the caller's own thread.
        var context = ExecutionContext.Capture();
        void Read()
        {
            try
            {
                using var connection = _source.OpenConnection();
                done.TrySetResult(read(connection));
            }
            catch (Exception ex)
            {
                done.TrySetException(ex);
            }
        }
        _readers.Run(context is null ? Read : () => ExecutionContext.Run(context, _ => Read(), null));
        return done.Task;
    }

    /// <summary>Queues a write for the lanes; its task completes once its batch has committed (or it failed).</summary>
    private protected override Task EnqueueAsync(PendingWrite write)
    {
        Enqueue(write);
        return Task.CompletedTask;
    }

    private void Enqueue(PendingWrite write)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _queue.Enqueue(write);
            _unfinished.Add(write);
            if (_idle.Count > 0)
            {
                _idle[^1].Wake.Release();
                _idle.RemoveAt(_idle.Count - 1);
            }
            else if (_running < _maxLanes)
            {
                StartLane();
            }
        }
    }

    private void StartLane()
    {
        _running++;
        var lane = new Lane();
        // Not a pool thread: its statements block it while they wait for the server. UnsafeStart: the lane
        // must not carry the first caller's async-locals.
        new Thread(() => LaneLoop(lane)) { IsBackground = true, Name = "PostgreSQL writer" }.UnsafeStart();
    }

    private void LaneLoop(Lane lane)
    {
        InWrite.Value = true;
        var batch = new List<PendingWrite>(MaxBatch);
        var again = new List<PendingWrite>();
        // Counted out under the gate at the moment the lane decides to end, so a write queued right
        // then starts a new lane instead of waiting for this one.
        bool ended = false;
        try
        {
            while (true)
            {
                batch.Clear();
                // A write that must run alone gets a batch of its own; the rest of the lane's leftovers go first in the next one.
                int alone = again.FindIndex(w => w.Alone);
                if (alone >= 0)
                {
                    batch.Add(again[alone]);
                    again.RemoveAt(alone);
                    RunBatch(lane, batch, again);
                    continue;
                }
                batch.AddRange(again);
                again.Clear();
                bool wait = false;
                lock (_gate)
                {
                    // A fair share of the queue: the other lanes take the rest side by side.
                    int share = Math.Max(1, (_queue.Count + _running - 1) / Math.Max(1, _running));
                    while (batch.Count < MaxBatch && share-- > 0 && _queue.TryDequeue(out var next)) batch.Add(next);
                    if (batch.Count == 0)
                    {
                        if (_disposed)
                        {
                            _running--;
                            ended = true;
                            return;
                        }
                        _idle.Add(lane);
                        wait = true;
                    }
                }
                if (!wait)
                {
                    RunBatch(lane, batch, again);
                    continue;
                }
                if (lane.Wake.Wait(LaneIdle)) continue;
                lock (_gate)
                {
                    // Not handed work meanwhile: end. Otherwise take the wake-up it was given.
                    if (_idle.Remove(lane))
                    {
                        _running--;
                        ended = true;
                        return;
                    }
                }
                lane.Wake.Wait();
            }
        }
        finally
        {
            lane.Dispose();
            if (!ended)
                lock (_gate) _running--;
        }
    }

    /// <summary>
    /// One transaction for the batch, a savepoint per write. A write that fails is undone alone and
    /// answered with its error; one that lost a deadlock, or waited too long for a lock another batch
    /// holds, goes into <paramref name="again"/> to run alone. The others are answered only after the
    /// commit. When the transaction itself fails, each write is answered as its own transaction would
    /// have been: nothing could be opened, all fail; the connection broke before the commit, the write
    /// running then fails and the others run again (none of them landed); the server refused the commit,
    /// each runs again alone; the connection broke during the commit (outcome unknown), they fail.
    /// </summary>
    private void RunBatch(Lane lane, List<PendingWrite> batch, List<PendingWrite> again)
    {
        var done = new List<PendingWrite>(batch.Count);
        var finished = new List<PendingWrite>(batch.Count);
        bool alone = batch.Count == 1 && batch[0].Alone;
        int next = 0;
        PendingWrite? current = null;
        Exception? currentFailure = null;
        bool started = false, committing = false;
        NpgsqlTransaction? tx = null;
        try
        {
            var (connection, commands) = lane.Open(_source);
            long startedAt = Stopwatch.GetTimestamp();
            // Sent with the first write's first statement (and its savepoint): no round trip of its own.
            tx = connection.BeginTransaction(IsolationLevel.ReadCommitted);
            started = true;
            // previous: savepoint w is open (a write ran a statement); limited: the lock limit is set.
            bool previous = false, limited = false;
            // The last write that ran statements: the one to blame when the transaction is found failed.
            Database.PendingWrite? lastRan = null;
            while (next < batch.Count)
            {
                current = batch[next++];
                // One round trip ends the previous write's savepoint and opens this one's. From the second
                // write on, the batch holds locks of writes that are done but not committed, so two batches
                // can wait for each other where two single writes would not: a later write that waits this
                // long for a lock gives up and runs alone instead of stalling both lanes until the deadlock
                // check. The first write holds nothing else, so it waits as a write of its own would.
                // Sent when the write first takes its connection, or by the write itself with its first batch
                // (a bet): then it costs no round trip of its own.
                var scope = new WriteScope(connection, tx, commands, PostgresDialect.Instance);
                if (previous)
                {
                    string change = limited ? "RELEASE w; SAVEPOINT w" : LimitLockWaits;
                    var blame = lastRan;
                    scope.DeferSavepoint(() =>
                    {
                        if (!TryExecute(commands, tx, change)) UndoSwallowed(commands, tx, done, finished, blame);
                    }, limitLockWaits: !limited);
                }
                else
                {
                    // The batch's first statement: it also carries the BEGIN.
                    scope.DeferSavepoint(() => Execute(commands, tx, "SAVEPOINT w"), limitLockWaits: false, first: true);
                }
                Exception? failure = null;
                try
                {
                    ScopeInitializer?.Invoke(scope);
                    current.RunAsync(scope).GetAwaiter().GetResult();
                }
                catch (Exception ex)
                {
                    failure = ex;
                }
                // False: the write took no connection, so ran no statement, and its savepoint was never opened.
                bool ran = scope.SavepointOpen;
                if (ran) previous = true;
                if (ran && scope.LimitsLockWaits) limited = true;
                if (failure is null)
                {
                    done.Add(current);
                    if (ran) lastRan = current;
                    current = null;
                    continue;
                }
                if (ran)
                {
                    // Undo this write alone (its locks too); if the connection is gone this throws and the batch fails below.
                    currentFailure = failure;
                    Execute(commands, tx, "ROLLBACK TO w");
                    currentFailure = null;
                }
                if (IsConflict(failure, alone) && ++current.Attempts < MaxAttempts)
                {
                    Logger.LogDebug("Write attempt {Attempt} lost a conflict; running it again alone", current.Attempts);
                    current.Alone = true;
                    again.Add(current);
                }
                else
                {
                    current.Fail(failure);
                    finished.Add(current);
                }
                current = null;
            }
            // A write that swallowed a database error left the transaction failed, and COMMIT would then
            // quietly roll back everything: the last savepoint is released on its own first.
            if (previous && !TryExecute(commands, tx, "RELEASE w")) UndoSwallowed(commands, tx, done, finished, lastRan);
            long commitAt = Stopwatch.GetTimestamp();
            committing = true;
            tx.Commit();
            long ended = Stopwatch.GetTimestamp();
            Interlocked.Add(ref _runTicks, commitAt - startedAt);
            Interlocked.Add(ref _commitTicks, ended - commitAt);
            Interlocked.Increment(ref _commits);
            Interlocked.Add(ref _committedWrites, done.Count);
        }
        catch (Exception ex)
        {
            Logger.LogError(ex, "Write batch of {Count} failed", batch.Count);
            if (current is not null)
            {
                // The write running when the transaction broke fails with what it saw itself.
                current.Fail(currentFailure ?? ex);
                finished.Add(current);
            }
            var refused = ex as PostgresException;
            foreach (var write in started ? done : batch)
            {
                // Broke before the commit: nothing landed. Refused at commit: a conflict runs again; anything else
                // (a deferred check) runs again alone, so one write cannot fail the others, and fails when alone.
                bool runAgain = started && (!committing || (refused is not null && (IsTransient(ex) || !alone)))
                    && ++write.Attempts < MaxAttempts;
                if (runAgain)
                {
                    if (committing && !IsTransient(ex)) write.Alone = true;
                    again.Add(write);
                }
                else
                {
                    write.Fail(ex);
                    finished.Add(write);
                }
            }
            // Never started: nothing of them ran, they simply go into the next batch.
            if (started)
                for (; next < batch.Count; next++) again.Add(batch[next]);
            done.Clear();
            try
            {
                tx?.Dispose();
            }
            catch (Exception cleanup) when (cleanup is NpgsqlException or InvalidOperationException)
            {
                // The connection is broken anyway; it is dropped next.
            }
            tx = null;
            lane.Close();
        }
        finally
        {
            tx?.Dispose();
        }
        foreach (var write in done)
        {
            write.Complete();
            finished.Add(write);
        }
        lock (_gate)
            foreach (var write in finished) _unfinished.Remove(write);
    }

    private static void Execute(CommandCache commands, NpgsqlTransaction tx, string sql) => commands.Get(sql, tx, []).ExecuteNonQuery();

    /// <summary>False when the transaction had already failed (the previous write swallowed an error); still inside savepoint w then.</summary>
    private static bool TryExecute(CommandCache commands, NpgsqlTransaction tx, string sql)
    {
        try
        {
            Execute(commands, tx, sql);
            return true;
        }
        catch (PostgresException ex) when (ex.SqlState == PostgresErrorCodes.InFailedSqlTransaction)
        {
            return false;
        }
    }

    /// <summary>The last write that returned left the transaction failed: it is undone and fails; the savepoint stays for the next.</summary>
    private static void UndoSwallowed(CommandCache commands, NpgsqlTransaction tx, List<PendingWrite> done, List<PendingWrite> finished,
        PendingWrite? lastRan)
    {
        Execute(commands, tx, "ROLLBACK TO w");
        var culprit = lastRan is not null && done.Contains(lastRan) ? lastRan : done[^1];
        done.Remove(culprit);
        culprit.Fail(new InvalidOperationException("The write went on after a database error; it was rolled back."));
        finished.Add(culprit);
    }

    /// <summary>
    /// Waits until every write of this node queued before this call has committed or failed, and no other
    /// transaction of this database that began before this call is open (at most 30 s).
    /// </summary>
    public override async Task WaitForEarlierWritesAsync()
    {
        await using var connection = await _source.OpenConnectionAsync().ConfigureAwait(false);
        var since = connection.ExecuteScalar<DateTime>("SELECT clock_timestamp()");
        Task[] local;
        lock (_gate) local = [.. _unfinished.Select(w => w.Done)];
        await Task.WhenAll(local).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (connection.ExecuteScalar<long>("""
            SELECT COUNT(*) FROM pg_stat_activity
            WHERE datname = current_database() AND pid <> pg_backend_pid() AND xact_start < @since
            """, new { since }) > 0 && DateTime.UtcNow < until)
            await Task.Delay(5).ConfigureAwait(false);
    }

    /// <summary>A conflict with another transaction: a deadlock, a serialisation failure, or (in a batch) a lock wait given up.</summary>
    private static bool IsConflict(Exception failure, bool alone)
    {
        if (IsTransient(failure)) return true;
        if (alone) return false;
        for (Exception? ex = failure; ex is not null; ex = ex.InnerException)
            if (ex is PostgresException { SqlState: PostgresErrorCodes.LockNotAvailable }) return true;
        return false;
    }

    /// <summary>Serialisation failure or deadlock: the work was rolled back and may simply run again.</summary>
    private static bool IsTransient(Exception? ex)
    {
        for (; ex is not null; ex = ex.InnerException)
            if (ex is PostgresException { SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected })
                return true;
        return false;
    }

    /// <summary>Lets the queued writes finish (at most 30 s), then closes the pool.</summary>
    protected override void Dispose(bool disposing)
    {
        if (!disposing) return;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            foreach (var lane in _idle) lane.Wake.Release();
            _idle.Clear();
        }
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (Volatile.Read(ref _running) > 0 && DateTime.UtcNow < until) Thread.Sleep(10);
        _readers.Dispose();
        _source.Dispose();
    }

    /// <summary>A writer lane: its connection and prepared commands, kept across batches.</summary>
    private sealed class Lane : IDisposable
    {
        private NpgsqlConnection? _connection;
        private CommandCache? _commands;

        public SemaphoreSlim Wake { get; } = new(0);

        public (NpgsqlConnection, CommandCache) Open(NpgsqlDataSource source)
        {
            if (_connection is null)
            {
                _connection = source.OpenConnection();
                _commands = new CommandCache(_connection);
            }
            return (_connection, _commands!);
        }

        public void Close()
        {
            _commands?.Dispose();
            _commands = null;
            try
            {
                _connection?.Dispose();
            }
            catch (Exception ex) when (ex is NpgsqlException or InvalidOperationException)
            {
                // A broken connection: nothing to give back.
            }
            _connection = null;
        }

        public void Dispose()
        {
            Close();
            Wake.Dispose();
        }
    }
}
