using System.Collections.Concurrent;
using Quorvane.Server.Storage;
using Quorvane.TestSupport;

namespace Quorvane.Server.Tests.Support;

/// <summary>
/// The storage the test services run on: SQLite by default; PostgreSQL when
/// <c>QUORVANE_TEST_STORAGE=postgres</c>, each data folder then standing for a fresh database of the
/// shared private cluster (a restart on the same folder finds the same database).
/// </summary>
public static class TestStorage
{
    public const string Variable = "QUORVANE_TEST_STORAGE";

    private static readonly ConcurrentDictionary<string, string> Databases = new(StringComparer.Ordinal);

    public static bool IsPostgres { get; } =
        string.Equals(Environment.GetEnvironmentVariable(Variable), "postgres", StringComparison.OrdinalIgnoreCase);

    public static StorageKind Kind => IsPostgres ? StorageKind.Postgres : StorageKind.Sqlite;

    /// <summary>The reason SQLite-only tests give when skipped on PostgreSQL.</summary>
    public const string SqliteOnly = "about the SQLite file or its writer; PostgreSQL has its own tests (PostgresStorageTests)";

    /// <summary>Points the options at the storage of this run; the data folder must be set.</summary>
    public static void Apply(GameServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!IsPostgres) return;
        var folder = Path.GetFullPath(options.DataFolder ?? throw new InvalidOperationException("Set the data folder first."));
        options.Storage = StorageKind.Postgres;
        options.PostgresConnection = Databases.GetOrAdd(folder, _ => PostgresServer.Shared.CreateDatabase());
    }
}
