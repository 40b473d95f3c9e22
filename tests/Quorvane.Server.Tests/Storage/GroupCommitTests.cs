/*
 * Checks how a SQLite database groups queued writes into transactions, by comparing CommitCount
 * before and after and by reading the rows back. Each test gets a new folder and a database with
 * one table, whose primary key tells which write a row came from. Tests that need an exact batch
 * hold the writer with HoldWriter, queue their writes and only then release it. The kill test
 * works on a second database file, written by a child process that it can end at any moment.
 */
using System.Diagnostics;
using Dapper;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvane.Server.Storage;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Storage;

/// <summary>Writes queued together share one transaction and one commit, each in its own savepoint.</summary>
public sealed class GroupCommitTests : IDisposable
{
    private static readonly string[] Steps = ["a", "b", "c"];
    private readonly string _folder = TestService.NewDataFolder();
    private readonly Database _db;

    public GroupCommitTests()
    {
        // The folder has to exist first: SQLite creates a missing database file but not its
        // directory.
        Directory.CreateDirectory(_folder);
        _db = new SqliteDatabase(Path.Combine(_folder, "group.db"), NullLogger.Instance);
        _db.Migrate([new Migration("test-001-rows", "CREATE TABLE rows (n INTEGER PRIMARY KEY, note TEXT NOT NULL)", "")]);
    }

    public void Dispose()
    {
        _db.Dispose();
        // Pooled connections can keep the file open after the database is disposed, which would
        // make deleting the folder fail on some systems.
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A stray file lock must not fail the test.
        }
    }

    /// <summary>
    /// Returns the number of rows inserted, 1 on success. A repeated n breaks the primary key and
    /// throws SqliteException. The command must carry the scope's transaction, because the SQLite
    /// provider refuses one without it while a transaction is open.
    /// </summary>
    private static int Insert(WriteScope scope, int n, string note = "") =>
        scope.Connection.Execute("INSERT INTO rows (n, note) VALUES (@n, @note)", new { n, note }, scope.Transaction);

    private Task<int[]> RowsAsync() => _db.ReadAsync(c => c.Query<int>("SELECT n FROM rows ORDER BY n").ToArray());

    /// <summary>Holds the writer inside a write until released, so the writes queued meanwhile form one batch.</summary>
    private (Task Write, TaskCompletionSource Release) HoldWriter()
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var write = _db.WriteAsync(async scope =>
        {
            entered.SetResult();
            await release.Task;
            // The holder's own row is -1, which no test uses for its writes and which sorts before
            // them.
            return Insert(scope, -1);
        });
        // Returning before the holder is inside its write could let later writes join its batch,
        // and the commit counts would no longer be exact.
        Assert.True(entered.Task.Wait(Quorvane.TestSupport.Polling.Generous), "the holding write never started");
        return (write, release);
    }

    [SkippableFact]
    public async Task AFailingWriteInsideABatchRollsBackAloneAndTheOthersCommit()
    {
        Skip.If(TestStorage.IsPostgres, TestStorage.SqliteOnly);
        var (hold, release) = HoldWriter();
        // Read while the holder is still uncommitted, so the difference includes its commit: 1 for
        // the holder and 1 for the batch.
        var commitsBefore = _db.CommitCount;
        // ToArray runs the query at once, so all 30 writes are queued before the release. Of them
        // 3, 13 and 23 throw, 7, 17 and 27 hit the duplicate key, and 24 are kept.
        var writes = Enumerable.Range(0, 30).Select(n => _db.WriteAsync(scope =>
        {
            Insert(scope, n, "first");
            if (n % 10 == 3) throw new InvalidOperationException($"write {n} refused");
            // A SQLite error half-way (duplicate key) undoes the write's earlier insert too.
            if (n % 10 == 7) Insert(scope, n, "again");
            return n;
        })).ToArray();
        release.SetResult();
        await hold;

        for (var n = 0; n < writes.Length; n++)
        {
            if (n % 10 == 3)
                Assert.Equal($"write {n} refused", (await Assert.ThrowsAsync<InvalidOperationException>(() => writes[n])).Message);
            else if (n % 10 == 7)
                await Assert.ThrowsAsync<SqliteException>(() => writes[n]);
            else
                Assert.Equal(n, await writes[n]);
        }
        var expected = new[] { -1 }.Concat(Enumerable.Range(0, 30).Where(n => n % 10 is not (3 or 7)));
        Assert.Equal(expected, await RowsAsync());
        // The 30 queued writes went into one commit, right after the holding one.
        Assert.Equal(2, _db.CommitCount - commitsBefore);
    }

    [SkippableFact]
    public async Task ManyConcurrentWritesAllCommitWithFarFewerCommitsThanWrites()
    {
        Skip.If(TestStorage.IsPostgres, TestStorage.SqliteOnly);
        const int count = 2000;
        var commitsBefore = _db.CommitCount;
        // Task.Run makes the calls come from several pool threads at once. Nothing holds the
        // writer here, so batch sizes depend on timing and only a range can be checked.
        var writes = Enumerable.Range(0, count).Select(n => Task.Run(() => _db.WriteAsync(scope => Insert(scope, n)))).ToArray();
        await Task.WhenAll(writes);

        Assert.Equal(Enumerable.Range(0, count), await RowsAsync());
        var commits = _db.CommitCount - commitsBefore;
        // The lower bound is the count divided by the batch limit, rounded up: a limit of 300
        // would give 2299 / 300 = 7. The upper bound of 500 asks for at least four writes per
        // commit on average.
        Assert.InRange(commits, (count + SqliteDatabase.MaxBatch - 1) / SqliteDatabase.MaxBatch, count / 4);
    }

    [SkippableFact]
    public async Task AWriteAskedForOnAThreadOutsideThePoolRunsOnThePool()
    {
        Skip.If(TestStorage.IsPostgres, TestStorage.SqliteOnly);
        // A socket event thread with inline completions is such a thread: it must not wait for the disk.
        bool? onPool = null;
        Task<int>? write = null;
        var caller = new Thread(() => write = _db.WriteAsync(scope =>
        {
            onPool = Thread.CurrentThread.IsThreadPoolThread;
            return Insert(scope, 1);
        }));
        caller.Start();
        // Joining guarantees that the task has been assigned before it is awaited below.
        caller.Join();
        Assert.Equal(1, await write!);
        Assert.True(onPool);
        Assert.Equal(1, Assert.Single(await RowsAsync()));
    }

    [SkippableFact]
    public async Task TheLogIsCopiedBackIntoTheDatabaseWhileWritesGoOn()
    {
        Skip.If(TestStorage.IsPostgres, TestStorage.SqliteOnly);
        // 3,000 writes of 16 log frames each: 48,000 frames (about 190 MB) if the log were never copied back
        // and started again; checkpoints keep it to a few thousand frames.
        var blob = new string('x', 60_000);
        long largest = 0;
        var wal = Path.Combine(_folder, "group.db-wal");
        for (var n = 0; n < 3_000; n++)
        {
            var at = n;
            await _db.WriteAsync(scope => Insert(scope, at, blob));
            // Samples the log's length after every hundredth write, 30 times in all, while the
            // database is still open.
            if (n % 100 == 0 && File.Exists(wal)) largest = Math.Max(largest, new FileInfo(wal).Length);
        }
        Assert.Equal(3_000, (await RowsAsync()).Length);
        // The ceiling is 64 MiB, well under the 190 MB of an uncopied log. The floor of 1 fails
        // the test if no log file was ever found.
        Assert.InRange(largest, 1, 64L << 20);
    }

    [SkippableFact]
    public async Task BatchesAreBoundedInSize()
    {
        Skip.If(TestStorage.IsPostgres, TestStorage.SqliteOnly);
        var (hold, release) = HoldWriter();
        var commitsBefore = _db.CommitCount;
        // One write more than two full batches forces a third commit; with the holder's that makes
        // four.
        var writes = Enumerable.Range(0, SqliteDatabase.MaxBatch * 2 + 1).Select(n => _db.WriteAsync(scope => Insert(scope, n))).ToArray();
        release.SetResult();
        await hold;
        await Task.WhenAll(writes);
        // The holding write, then two full batches and one of a single write.
        Assert.Equal(4, _db.CommitCount - commitsBefore);
    }

    [SkippableFact]
    public async Task AfterCommitActionsRunInOrderOnceTheirWriteIsOnDiskAndNeverForAFailedOne()
    {
        Skip.If(TestStorage.IsPostgres, TestStorage.SqliteOnly);
        var seen = new List<string>();
        var (hold, release) = HoldWriter();
        // The actions are registered before the write throws, so the failing write has three of
        // them to discard. Each entry joins number, step and row count: "1a1" means write 1, step
        // a, one row visible.
        Task<int> Write(int n, bool fail) => _db.WriteAsync(scope =>
        {
            Insert(scope, n);
            foreach (var step in Steps)
                scope.AfterCommit(async () =>
                {
                    // Another connection sees the row: the commit came first.
                    var stored = await _db.ReadAsync(c => c.ExecuteScalar<long>("SELECT COUNT(*) FROM rows WHERE n = @n", new { n }));
                    // Actions of different writes may run on different threads, and a List is not
                    // safe for concurrent adds.
                    lock (seen) seen.Add($"{n}{step}{stored}");
                });
            if (fail) throw new InvalidOperationException("refused");
            return n;
        });
        var first = Write(1, fail: false);
        var failed = Write(2, fail: true);
        var third = Write(3, fail: false);
        release.SetResult();
        await hold;

        Assert.Equal(1, await first);
        await Assert.ThrowsAsync<InvalidOperationException>(() => failed);
        Assert.Equal(3, await third);
        // There is no extra wait here, so the checks also require a write's task to complete only
        // after its actions have finished. Order is compared within each write, not between
        // writes.
        lock (seen)
        {
            Assert.Equal(["1a1", "1b1", "1c1"], seen.Where(s => s[0] == '1'));
            Assert.Equal(["3a1", "3b1", "3c1"], seen.Where(s => s[0] == '3'));
            Assert.DoesNotContain(seen, s => s[0] == '2');
        }
    }

    [SkippableFact]
    public async Task AKillDuringABatchLosesOnlyUnacknowledgedWrites()
    {
        Skip.If(TestStorage.IsPostgres, TestStorage.SqliteOnly);
        var file = Path.Combine(_folder, "crash.db");
        var dll = Path.Combine(AppContext.BaseDirectory, "Quorvane.Server.CrashWriter.dll");
        // Reuses the running dotnet host when the tests run under it; under any other host
        // process, dotnet is looked up on the path.
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(file);
        var acknowledged = new List<int>();
        using (var child = Process.Start(info)!)
        {
            try
            {
                // Stops at 2000 acknowledgements, or earlier if the child closes its output, which
                // the count check below then reports. A silence of 60 seconds on one line throws
                // TimeoutException.
                while (acknowledged.Count < 2000
                       && await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)) is { } line)
                    acknowledged.Add(int.Parse(line["ack ".Length..], System.Globalization.CultureInfo.InvariantCulture));
            }
            finally
            {
                // SIGKILL: no chance to finish the batch in flight.
                child.Kill();
                // The child must be gone before its database file is opened again.
                await child.WaitForExitAsync();
            }
        }
        Assert.Equal(2000, acknowledged.Count);

        using var reopened = new SqliteDatabase(file, NullLogger.Instance);
        var stored = (await reopened.ReadAsync(c => c.Query<int>("SELECT n FROM rows"))).ToHashSet();
        Assert.Equal("ok", await reopened.ReadAsync(c => c.ExecuteScalar<string>("PRAGMA integrity_check")));
        // Checked in one direction only: the file may also hold rows that were committed but whose
        // acknowledgement was not read before the kill.
        Assert.All(acknowledged, n => Assert.Contains(n, stored));
    }
}
