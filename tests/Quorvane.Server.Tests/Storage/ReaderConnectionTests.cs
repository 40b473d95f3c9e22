/*
 * Exercises the SQLite database class against a real file, pinning down when a read connection is
 * reused, when it is given up, and what a nested write does. Each test writes small integers
 * through WriteAsync and reads them back through ReadAsync, so the row counts show which commits a
 * reader saw. Comparing connection references between reads shows whether the same reader served
 * again.
 */
using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvane.Server.Storage;
using Quorvane.Server.Tests.Support;

namespace Quorvane.Server.Tests.Storage;

/// <summary>SQLite reads reuse long-lived connections whose commands stay prepared; writes may run on their caller's thread.</summary>
public sealed class ReaderConnectionTests : IDisposable
{
    private readonly string _folder = TestService.NewDataFolder();
    private readonly Database _db;

    /// <summary>
    /// xUnit builds a new instance for each test and theory case, and the expected counts rely on
    /// the table starting empty.
    /// </summary>
    public ReaderConnectionTests()
    {
        Directory.CreateDirectory(_folder);
        _db = new SqliteDatabase(Path.Combine(_folder, "readers.db"), NullLogger.Instance);
        _db.Migrate([new Migration("test-001-rows", "CREATE TABLE rows (n INTEGER PRIMARY KEY)", "")]);
    }

    public void Dispose()
    {
        // The database goes first, then the pooled connections are closed, because an open file
        // handle can block the folder's deletion.
        _db.Dispose();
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
    /// Runs in the scope's transaction and returns the affected rows, 1 on success. A repeated n
    /// breaks the primary key and throws.
    /// </summary>
    private static int Insert(WriteScope scope, int n) =>
        scope.Connection.Execute("INSERT INTO rows (n) VALUES (@n)", new { n }, scope.Transaction);

    /// <summary>
    /// The SQL text stays the same on each call so that a kept prepared command can serve it.
    /// Inserted values are all positive, so a lower bound of 0 counts the whole table.
    /// </summary>
    private static long PreparedCount(DbConnection c, DbTransaction? tx = null) =>
        Sql.Query(c, tx, "SELECT COUNT(*) FROM rows WHERE n >= @from", ["@from"], [0], static r => r.Read() ? r.GetInt64(0) : -1);

    [SkippableFact]
    public async Task AReusedReaderAndItsPreparedCommandSeeEveryWriteCommittedSinceTheLastRead()
    {
        DbConnection? first = null;
        Assert.Equal(0, await _db.ReadAsync(c =>
        {
            first = c;
            return PreparedCount(c);
        }));
        for (int n = 1; n <= 3; n++)
        {
            await _db.WriteAsync(s => Insert(s, n));
            var (count, same) = await _db.ReadAsync(c => (PreparedCount(c), ReferenceEquals(c, first)));
            Assert.True(same, "the reader was not kept for the next read");
            Assert.Equal(n, count);
        }
        // Inside a read's own transaction the snapshot holds until it ends, then the next read sees the latest.
        var (inside, later) = await _db.ReadAsync(c =>
        {
            // Deferred takes no write lock, which lets the write below commit. The snapshot starts
            // at the first SELECT, not here, so the count must come before that write.
            using var tx = ((SqliteConnection)c).BeginTransaction(deferred: true);
            long before = PreparedCount(c, tx);
            // Blocks because this callback is synchronous, and the row must be committed before
            // the second count. Both counts give 3.
            _db.WriteAsync(s => Insert(s, 10)).Wait();
            return (before, PreparedCount(c, tx));
        });
        Assert.Equal(inside, later);
        // Three rows from the loop plus row 10.
        Assert.Equal(4, await _db.ReadAsync(c => PreparedCount(c)));
    }

    [SkippableTheory]
    [InlineData("throws")]
    [InlineData("leaves a transaction open")]
    [InlineData("leaves a result unread")]
    public async Task AReaderLeftMidUseIsClosedInsteadOfServingTheNextRead(string how)
    {
        // Two rows, so that stopping after the first leaves a result unfinished.
        await _db.WriteAsync(s => Insert(s, 1) + Insert(s, 2));
        DbConnection? used = null;
        // Held outside the callback so that they stay undisposed while the next read is checked.
        DbTransaction? openTransaction = null;
        DbCommand? openCommand = null;
        DbDataReader? openResult = null;
        try
        {
            var read = _db.ReadAsync(c =>
            {
                used = c;
                switch (how)
                {
                    case "throws":
                        return Sql.Query<long>(c, null, "SELECT n FROM rows", [], [], static r => r.Read() ? throw new InvalidOperationException("mid-read") : 0);
                    case "leaves a transaction open":
                        openTransaction = c.BeginTransaction();
                        return c.ExecuteScalar<long>("SELECT COUNT(*) FROM rows", transaction: openTransaction);
                    default:
                        openCommand = c.CreateCommand();
                        openCommand.CommandText = "SELECT n FROM rows ORDER BY n";
                        openResult = openCommand.ExecuteReader();
                        return openResult.Read() ? 1L : 0L;
                }
            });
            if (how == "throws") await Assert.ThrowsAsync<InvalidOperationException>(() => read);
            else await read;
            await _db.WriteAsync(s => Insert(s, 3));
            var (count, same) = await _db.ReadAsync(c => (PreparedCount(c), ReferenceEquals(c, used)));
            Assert.False(same, "a reader left mid-use served the next read");
            // A reader stuck on its old snapshot would count 2 here, missing row 3.
            Assert.Equal(3, count);
            Assert.NotEqual(System.Data.ConnectionState.Open, used!.State);
        }
        finally
        {
            openResult?.Dispose();
            openCommand?.Dispose();
            openTransaction?.Dispose();
        }
    }

    [SkippableFact]
    public async Task AWriteRunOnItsCallersThreadStillRefusesAWriteInsideItAndLeavesNoFlagBehind()
    {
        // Nobody else writes here, so this write runs on the caller's thread.
        var nested = await _db.WriteAsync(async s =>
        {
            Insert(s, 1);
            try
            {
                await _db.WriteAsync(inner => Insert(inner, 2));
                return false;
            }
            catch (InvalidOperationException)
            {
                // Caught inside the outer callback, so the outer write still commits row 1.
                return true;
            }
        });
        Assert.True(nested, "a write inside a write was not refused");
        // Back outside: writing again works, from this flow and from the write's after-commit work.
        await _db.WriteAsync(s =>
        {
            s.AfterCommit(() => _db.WriteAsync(after => Insert(after, 4)));
            return Insert(s, 3);
        });
        var rows = await _db.ReadAsync(c => c.Query<int>("SELECT n FROM rows ORDER BY n").ToArray());
        // Row 2 is absent because its write was refused. Row 4 must already be there, so the outer
        // WriteAsync may complete only after its after-commit work.
        Assert.Equal([1, 3, 4], rows);
    }
}
