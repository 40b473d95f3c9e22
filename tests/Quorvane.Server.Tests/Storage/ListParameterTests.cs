/*
 * Runs Dapper statements whose list parameters are wrapped by Sql.List against a four-row items
 * table, and checks which rows are read or changed. TestStorage.IsPostgres picks the engine. xUnit
 * builds a new instance for each test case, so the constructor migrates and fills a database for
 * that case alone, and Dispose closes it and deletes the folder. The last two tests cover misuse:
 * a wrapped list with no IN before it, and a plain collection that was not wrapped.
 */
using Dapper;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvane.Server.Storage;
using Quorvane.Server.Tests.Support;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Storage;

/// <summary>Lists bound through the dialect of the engine of this run, in reads and in writes.</summary>
public sealed class ListParameterTests : IDisposable
{
    private readonly string _folder = TestService.NewDataFolder();
    private readonly Database _db;

    public ListParameterTests()
    {
        if (TestStorage.IsPostgres)
        {
            // Skip.If works by throwing, so the tests carry SkippableFact or SkippableTheory; a
            // plain Fact would report a failure instead of a skip.
            Skip.If(PostgresServer.BinFolder is null, "PostgreSQL is not installed (apt-get install postgresql)");
            _db = Database.Postgres(PostgresServer.Shared.CreateDatabase(), NullLogger.Instance);
        }
        else
        {
            _db = Database.Sqlite(Path.Combine(_folder, "lists.db"), NullLogger.Instance);
        }
        // The first script is the SQLite one, the second the PostgreSQL one; both give 64-bit ids,
        // which the tests read as long.
        _db.Migrate([new Migration("test-001-items",
            "CREATE TABLE items (id INTEGER PRIMARY KEY, name TEXT NOT NULL)",
            "CREATE TABLE items (id BIGINT PRIMARY KEY, name TEXT NOT NULL)")]);
        // A constructor cannot await, so it blocks here until the rows are committed and visible
        // to the test.
        _db.WriteAsync(s => s.Connection.Execute("INSERT INTO items (id, name) VALUES (1, 'a'), (2, 'b'), (3, 'c'), (4, 'd')", transaction: s.Transaction))
            .GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        _db.Dispose();
        // Pooled connections can keep the file open after the database is disposed, and Windows
        // refuses to delete an open file.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Id 9 has no row, so 2, 4, 9 finds only 2 and 4. The empty list must still give valid SQL
    /// that selects nothing.
    /// </summary>
    [SkippableTheory]
    [InlineData(new[] { 2, 4, 9 }, new long[] { 2, 4 })]
    [InlineData(new[] { 3 }, new long[] { 3 })]
    [InlineData(new int[0], new long[0])]
    public async Task AListOfNumbersSelectsItsRows(int[] ids, long[] expected)
    {
        var found = await _db.ReadAsync(c => c.Query<long>("SELECT id FROM items WHERE id IN @ids ORDER BY id", new { ids = Sql.List(ids) }).ToList());
        Assert.Equal(expected, found);
    }

    [SkippableFact]
    public async Task TwoListsOfTextAndNumbersInOneWriteChangeOnlyTheirRows()
    {
        // The names match ids 1 to 3 and the numbers 2 to 4, so only rows 2 and 3 meet both
        // conditions.
        int changed = await _db.WriteAsync(s => s.Connection.Execute(
            "UPDATE items SET name = 'x' WHERE name IN @names AND id IN @ids",
            new { names = Sql.List(["a", "b", "c"]), ids = Sql.List(new long[] { 2, 3, 4 }) }, s.Transaction));
        Assert.Equal(2, changed);
        var names = await _db.ReadAsync(c => c.Query<string>("SELECT name FROM items ORDER BY id").ToList());
        Assert.Equal(["a", "x", "x", "d"], names);
    }

    [SkippableFact]
    public async Task AListWithoutAnInBeforeItFailsWithItsName()
    {
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            _db.ReadAsync(c => c.Query<long>("SELECT id FROM items WHERE id = ANY(@ids)", new { ids = Sql.List([1, 2]) }).ToList()));
        Assert.Contains("@ids", error.Message, StringComparison.Ordinal);
    }

    public static TheoryData<object> PlainLists => new()
    {
        Enumerable.Range(1, 2).ToArray(),
        new List<long> { 1, 2 },
        Enumerable.Range(1, 2).Select(n => (long)n),
        new HashSet<int> { 1 },
    };

    [SkippableTheory]
    [MemberData(nameof(PlainLists))]
    public async Task APlainListIsRefusedAndNamesTheWayToPassIt(object list)
    {
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => _db.ReadAsync(c =>
            c.Query<long>("SELECT id FROM items WHERE id IN @ids", Parameters(list)).ToList()));
        Assert.Contains("Sql.List", error.Message, StringComparison.Ordinal);
    }

    // A declared type per case, as a caller's anonymous object would have it.
    private static object Parameters(object list) => list switch
    {
        int[] a => new { ids = a },
        List<long> l => new { ids = l },
        HashSet<int> h => new { ids = h },
        IEnumerable<long> e => new { ids = e },
        _ => throw new ArgumentException("no case for " + list.GetType(), nameof(list)),
    };
}
