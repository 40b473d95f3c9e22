using System.Collections.Concurrent;
using Dapper;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Quorvane.Server.Storage;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Storage;

/// <summary>
/// Writes on PostgreSQL share transactions, each in its own savepoint. One writer lane per node here, so
/// the writes queued behind a held one form one batch.
/// </summary>
public sealed class PostgresGroupCommitTests : IDisposable
{
    private const string NoPostgres = "PostgreSQL is not installed (apt-get install postgresql)";
    private static readonly Migration Rows = new("test-001-rows", "", "CREATE TABLE rows (n BIGINT PRIMARY KEY, note TEXT NOT NULL)");
    // Checked at commit: two writes of one batch can each pass alone and still fail the batch's commit.
    private static readonly Migration Deferred = new("test-002-deferred", "",
        "CREATE TABLE deferred (n INTEGER, CONSTRAINT deferred_n UNIQUE (n) DEFERRABLE INITIALLY DEFERRED)");
    private readonly List<Database> _nodes = [];

    public void Dispose()
    {
        foreach (var node in _nodes) node.Dispose();
    }

    private List<Database> Nodes(int count)
    {
        Skip.If(PostgresServer.BinFolder is null, NoPostgres);
        var connection = PostgresServer.Shared.CreateDatabase("gc");
        for (int i = 0; i < count; i++)
        {
            var node = Database.Postgres(connection, NullLogger.Instance, writerLanes: 1);
            _nodes.Add(node);
            node.Migrate([Rows, Deferred]);
        }
        return _nodes;
    }

    private static int Insert(WriteScope scope, int n, string note = "", string table = "rows") =>
        scope.Connection.Execute($"INSERT INTO {table} (n{(table == "rows" ? ", note" : "")}) VALUES (@n{(table == "rows" ? ", @note" : "")})",
            new { n, note }, scope.Transaction);

    private static Task<int[]> RowsAsync(Database db, string table = "rows") =>
        db.ReadAsync(c => c.Query<int>($"SELECT n FROM {table} ORDER BY n").ToArray());

    /// <summary>Holds the node's only lane inside a write until released, so the writes queued meanwhile form one batch.</summary>
    private static (Task Write, TaskCompletionSource Release) HoldWriter(Database db)
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var write = db.WriteAsync(async scope =>
        {
            entered.TrySetResult();
            await release.Task;
            return Insert(scope, -1);
        });
        Assert.True(entered.Task.Wait(Polling.Generous), "the holding write never started");
        return (write, release);
    }

    [SkippableFact]
    public async Task AFailingWriteInsideABatchRollsBackAloneAndTheOthersCommitWithTheirAfterCommitActionsOnce()
    {
        var db = Nodes(1)[0];
        var (hold, release) = HoldWriter(db);
        var (commitsBefore, writesBefore) = (db.CommitCount, db.CommittedWriteCount);
        var afterCommit = new ConcurrentQueue<int>();
        var writes = Enumerable.Range(0, 30).Select(n => db.WriteAsync(scope =>
        {
            // Before any statement: its savepoint was never opened, so nothing of the write before it is undone.
            if (n % 10 == 9) throw new InvalidOperationException($"write {n} refused before any statement");
            scope.AfterCommit(() =>
            {
                afterCommit.Enqueue(n);
                return Task.CompletedTask;
            });
            // Done without a statement, right after the write that swallows an error: that one is still the one undone.
            if (n % 10 == 6) return n;
            Insert(scope, n, "first");
            if (n % 10 == 3) throw new InvalidOperationException($"write {n} refused");
            // A broken key half-way undoes the write's earlier insert too.
            if (n % 10 == 7) Insert(scope, n, "again");
            if (n % 10 == 5)
            {
                // Swallowing the error leaves the transaction failed: the write must not pass as done.
                try
                {
                    Insert(scope, n, "again");
                }
                catch (PostgresException)
                {
                }
            }
            return n;
        })).ToArray();
        release.SetResult();
        await hold;

        for (int n = 0; n < writes.Length; n++)
        {
            if (n % 10 == 3)
                Assert.Equal($"write {n} refused", (await Assert.ThrowsAsync<InvalidOperationException>(() => writes[n])).Message);
            else if (n % 10 == 9)
                Assert.Equal($"write {n} refused before any statement", (await Assert.ThrowsAsync<InvalidOperationException>(() => writes[n])).Message);
            else if (n % 10 == 7)
                Assert.True(Sql.IsConstraintViolation(await Assert.ThrowsAsync<PostgresException>(() => writes[n])));
            else if (n % 10 == 5)
                await Assert.ThrowsAsync<InvalidOperationException>(() => writes[n]);
            else
                Assert.Equal(n, await writes[n]);
        }
        var expected = Enumerable.Range(0, 30).Where(n => n % 10 is not (3 or 5 or 6 or 7 or 9)).ToArray();
        var succeeded = Enumerable.Range(0, 30).Where(n => n % 10 is not (3 or 5 or 7 or 9)).ToArray();
        Assert.Equal((int[])[-1, .. expected], await RowsAsync(db));
        Assert.Equal(succeeded, afterCommit.Order().ToArray());
        // The 30 queued writes went into one commit, right after the holding one.
        Assert.Equal(2, db.CommitCount - commitsBefore);
        Assert.Equal(1 + succeeded.Length, db.CommittedWriteCount - writesBefore);
    }

    [SkippableFact]
    public async Task AConflictInsideABatchRunsOnlyTheLoserAgainWithItsAfterCommitActionsOnce()
    {
        var nodes = Nodes(2);
        var (a, b) = (nodes[0], nodes[1]);
        await a.WriteAsync(scope => scope.Connection.Execute("INSERT INTO rows (n, note) VALUES (1, ''), (2, '')", transaction: scope.Transaction));
        var aLocked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var bLocked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var afterCommit = new ConcurrentQueue<string>();
        var runs = new ConcurrentDictionary<string, int>();
        int attempts = 0;

        // Each takes one row, waits for the other to take the other row, then asks for it: one of them
        // loses (a deadlock, or a lock wait given up inside the batch).
        Task<int> Crossing(Database db, string name, int first, int second, TaskCompletionSource mine, TaskCompletionSource theirs) => db.WriteAsync(async scope =>
        {
            int attempt = Interlocked.Increment(ref attempts);
            Assert.Empty(scope.Items);
            scope.Items["attempt"] = attempt;
            scope.AfterCommit(() =>
            {
                afterCommit.Enqueue($"{name}{scope.Items["attempt"]}");
                return Task.CompletedTask;
            });
            scope.Connection.Execute("UPDATE rows SET note = note || @name WHERE n = @first", new { name, first }, scope.Transaction);
            if (!mine.Task.IsCompleted)
            {
                mine.SetResult();
                await theirs.Task;
            }
            scope.Connection.Execute("UPDATE rows SET note = note || @name WHERE n = @second", new { name, second }, scope.Transaction);
            return attempt;
        });
        // Batch mates of the crossing write on node a, one before it and one after it.
        Task<int> Plain(int n) => a.WriteAsync(scope =>
        {
            runs.AddOrUpdate($"p{n}", 1, (_, r) => r + 1);
            scope.AfterCommit(() =>
            {
                afterCommit.Enqueue($"p{n}");
                return Task.CompletedTask;
            });
            return Insert(scope, n);
        });

        var (hold, release) = HoldWriter(a);
        var before = Plain(10);
        var fromA = Crossing(a, "a", 1, 2, aLocked, bLocked);
        var after = Plain(11);
        release.SetResult();
        await hold;
        var fromB = Task.Run(() => Crossing(b, "b", 2, 1, bLocked, aLocked));
        await Task.WhenAll(before, fromA, after, fromB);

        Assert.Equal(3, attempts);
        var notes = await a.ReadAsync(c => c.Query<string>("SELECT note FROM rows WHERE n IN (1, 2) ORDER BY n").ToArray());
        Assert.All(notes, note => Assert.Equal("ab", string.Concat(note.Order())));
        Assert.Equal((int[])[-1, 1, 2, 10, 11], await RowsAsync(a));
        // The batch mates ran once; every write ran its after-commit work once, the loser from its last attempt.
        Assert.Equal(1, runs["p10"]);
        Assert.Equal(1, runs["p11"]);
        Assert.Equal(4, afterCommit.Count);
        Assert.Contains("p10", afterCommit);
        Assert.Contains("p11", afterCommit);
        Assert.Contains($"a{await fromA}", afterCommit);
        Assert.Contains($"b{await fromB}", afterCommit);
    }

    [SkippableFact]
    public async Task ABatchWhoseCommitIsRefusedAnswersEachWriteAsItsOwnTransactionWould()
    {
        var db = Nodes(1)[0];
        var afterCommit = new ConcurrentQueue<int>();
        var runs = new ConcurrentDictionary<int, int>();
        Task<int> Write(int id, int n) => db.WriteAsync(scope =>
        {
            runs.AddOrUpdate(id, 1, (_, r) => r + 1);
            scope.AfterCommit(() =>
            {
                afterCommit.Enqueue(id);
                return Task.CompletedTask;
            });
            return Insert(scope, n, table: "deferred");
        });
        var (hold, release) = HoldWriter(db);
        // Writes 1 and 2 store the same value: each passes its own savepoint, the shared commit fails.
        var writes = new[] { Write(1, 5), Write(2, 5), Write(3, 6) };
        release.SetResult();
        await hold;

        Assert.Equal(1, await writes[0]);
        Assert.True(Sql.IsConstraintViolation(await Assert.ThrowsAsync<PostgresException>(() => writes[1])));
        Assert.Equal(1, await writes[2]);
        Assert.Equal((int[])[5, 6], await RowsAsync(db, "deferred"));
        Assert.Equal([1, 3], afterCommit.Order().ToArray());
        // Each ran once in the refused batch and once alone.
        Assert.All(runs.Values, r => Assert.Equal(2, r));
    }

    [SkippableFact]
    public async Task AWriteOfABatchWhoseConnectionBreaksBeforeTheCommitIsNotReportedAsDone()
    {
        var db = Nodes(1)[0];
        var afterCommit = new ConcurrentQueue<int>();
        var runs = new ConcurrentDictionary<int, int>();
        Task<int> Write(int n, bool breakConnection = false) => db.WriteAsync(scope =>
        {
            runs.AddOrUpdate(n, 1, (_, r) => r + 1);
            scope.AfterCommit(() =>
            {
                afterCommit.Enqueue(n);
                return Task.CompletedTask;
            });
            Insert(scope, n);
            if (breakConnection) scope.Connection.Execute("SELECT pg_terminate_backend(pg_backend_pid())", transaction: scope.Transaction);
            return n;
        });
        var (hold, release) = HoldWriter(db);
        var writes = new[] { Write(1), Write(2, breakConnection: true), Write(3) };
        release.SetResult();
        await hold;

        // The first had run but not committed when the connection went: it runs again, the breaking one fails.
        Assert.Equal(1, await writes[0]);
        await Assert.ThrowsAnyAsync<NpgsqlException>(() => writes[1]);
        Assert.Equal(3, await writes[2]);
        Assert.Equal((int[])[-1, 1, 3], await RowsAsync(db));
        Assert.Equal([1, 3], afterCommit.Order().ToArray());
        Assert.Equal(2, runs[1]);
        Assert.Equal(1, runs[3]);
        // The lane goes on with a fresh connection.
        Assert.Equal(4, await Write(4));
    }

    [SkippableFact]
    public async Task WaitingForEarlierWritesWaitsForTheWritesQueuedOnThisNode()
    {
        var db = Nodes(1)[0];
        var (hold, release) = HoldWriter(db);
        var queued = db.WriteAsync(scope => Insert(scope, 1));
        var waited = db.WaitForEarlierWritesAsync();
        release.SetResult();
        await waited;

        Assert.True(queued.IsCompleted, "the wait ended before a write queued earlier was answered");
        Assert.Equal((int[])[-1, 1], await RowsAsync(db));
        await hold;
    }
}
