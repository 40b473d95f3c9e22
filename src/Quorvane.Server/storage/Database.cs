using Dapper;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Quorvane.Server.Storage;

/// <summary>
/// The SQLite store. Reads use their own pooled connection; writes are serialised process-wide and
/// each runs in one BEGIN IMMEDIATE transaction, so concurrent debits of one wallet end exact.
/// </summary>
public sealed class Database : IDisposable
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly AsyncLocal<bool> _inWrite = new();
    private readonly ILogger _logger;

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

    public string FilePath { get; }

    /// <summary>Runs on every new write scope (the host puts its push service into <see cref="WriteScope.Items"/>).</summary>
    public Action<WriteScope>? ScopeInitializer { get; set; }

    /// <summary>Opens a connection with the per-connection settings applied.</summary>
    public SqliteConnection Open()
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
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var connection = Open();
        connection.Execute("PRAGMA journal_mode=WAL;");
        connection.Execute("CREATE TABLE IF NOT EXISTS schema_migrations (id TEXT PRIMARY KEY, applied_at TEXT NOT NULL)");
        var applied = connection.Query<string>("SELECT id FROM schema_migrations").ToHashSet(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var migration in migrations)
        {
            if (!seen.Add(migration.Id)) throw new InvalidOperationException($"Duplicate migration id '{migration.Id}'.");
            if (applied.Contains(migration.Id)) continue;
            using var tx = connection.BeginTransaction(deferred: false);
            connection.Execute(migration.Sql, transaction: tx);
            connection.Execute("INSERT INTO schema_migrations (id, applied_at) VALUES (@id, @at)",
                new { id = migration.Id, at = DateTime.UtcNow.ToString("O") }, tx);
            tx.Commit();
            _logger.LogInformation("Applied migration {MigrationId}", migration.Id);
        }
    }

    /// <summary>Runs a read on its own connection (WAL readers never wait for the writer).</summary>
    public async Task<T> ReadAsync<T>(Func<SqliteConnection, T> read)
    {
        await Task.Yield();
        using var connection = Open();
        return read(connection);
    }

    /// <summary>Runs <paramref name="work"/> in one write transaction; throwing rolls it back.</summary>
    public Task<T> WriteAsync<T>(Func<WriteScope, T> work) => WriteAsync(scope => Task.FromResult(work(scope)));

    /// <inheritdoc cref="WriteAsync{T}(Func{WriteScope, T})"/>
    public async Task<T> WriteAsync<T>(Func<WriteScope, Task<T>> work)
    {
        // A write inside a write would wait for itself forever; fail loudly instead.
        if (_inWrite.Value) throw new InvalidOperationException("A write cannot start inside another write; use the scope you have.");
        WriteScope scope;
        T result;
        await _writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            _inWrite.Value = true;
            using var connection = Open();
            using var tx = connection.BeginTransaction(deferred: false);
            scope = new WriteScope(connection, tx);
            ScopeInitializer?.Invoke(scope);
            result = await work(scope).ConfigureAwait(false);
            tx.Commit();
        }
        finally
        {
            _inWrite.Value = false;
            _writeGate.Release();
        }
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
        return result;
    }

    /// <summary>Releases the write gate; the host calls it once the service has stopped.</summary>
    public void Dispose() => _writeGate.Dispose();
}
