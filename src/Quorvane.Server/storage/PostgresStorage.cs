using System.Data;
using Dapper;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Quorvane.Server.Storage;

/// <summary>
/// The PostgreSQL store: a pooled data source; every write is its own READ COMMITTED transaction on
/// its own pooled connection, so writes of several nodes (and of one node) run side by side. Reads
/// that decide a change lock their row (<see cref="WriteScope.ForUpdate"/>); the unique keys of
/// payments make a second payment fail instead of paying twice. A write that loses a deadlock or a
/// serialisation conflict runs again from the start on a fresh scope.
/// </summary>
internal sealed class PostgresStorage : IDisposable
{
    // Same on every node: migrations of nodes starting together run one after another.
    internal const long MigrationLockKey = 0x51756f7276616e65; // "Quorvane"
    private const int MaxAttempts = 5;

    private readonly NpgsqlDataSource _source;
    // Statements run synchronously, so every write in flight holds a pool thread while it waits for the
    // server; bounding them (two per core, well inside the connection pool) keeps the node answering reads
    // and pushes under a burst of writes. Not a gate: they still run side by side.
    private readonly SemaphoreSlim _writeSlots = new(Math.Clamp(Environment.ProcessorCount * 2, 4, 64));
    private readonly ILogger _logger;
    private long _commits;
    private int _inFlight;

    public PostgresStorage(string connectionString, ILogger logger)
    {
        _logger = logger;
        var builder = new NpgsqlConnectionStringBuilder(connectionString)
        {
            Pooling = true,
            // The password must never reach a log line or an exception text.
            PersistSecurityInfo = false,
            IncludeErrorDetail = false,
        };
        if (string.IsNullOrEmpty(builder.ApplicationName)) builder.ApplicationName = "quorvane";
        _source = new NpgsqlDataSourceBuilder(builder.ConnectionString).Build();
        Description = $"PostgreSQL database '{builder.Database}' on {builder.Host}:{builder.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
    }

    /// <summary>Where the data lives, without credentials.</summary>
    public string Description { get; }

    public long CommitCount => Interlocked.Read(ref _commits);

    public NpgsqlConnection Open() => _source.OpenConnection();

    /// <summary>Applies the pending migrations, under an advisory lock so nodes starting together migrate once.</summary>
    public void Migrate(IEnumerable<Migration> migrations)
    {
        using var connection = Open();
        connection.Execute("SELECT pg_advisory_lock(@key)", new { key = MigrationLockKey });
        try
        {
            Migrations.Apply(connection, migrations, StorageKind.Postgres, c => c.BeginTransaction(), _logger);
        }
        finally
        {
            connection.Execute("SELECT pg_advisory_unlock(@key)", new { key = MigrationLockKey });
        }
    }

    public async Task<T> ReadAsync<T>(Func<NpgsqlConnection, T> read)
    {
        await using var connection = await _source.OpenConnectionAsync().ConfigureAwait(false);
        return read(connection);
    }

    /// <summary>
    /// Runs the write in its own transaction and commits it. A retried attempt starts on a new scope,
    /// so the after-commit actions and items of the failed one are dropped with it.
    /// </summary>
    public async Task<(T Result, WriteScope Scope)> WriteAsync<T>(Func<WriteScope, Task<T>> work, Action<WriteScope>? initializer,
        AsyncLocal<bool> inWrite)
    {
        // Set here, so it covers the work and its callees but not the caller's after-commit actions.
        inWrite.Value = true;
        Interlocked.Increment(ref _inFlight);
        try
        {
            return await RunAsync(work, initializer).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    private async Task<(T Result, WriteScope Scope)> RunAsync<T>(Func<WriteScope, Task<T>> work, Action<WriteScope>? initializer)
    {
        for (int attempt = 1; ; attempt++)
        {
            await _writeSlots.WaitAsync().ConfigureAwait(false);
            try
            {
                return await AttemptAsync(work, initializer).ConfigureAwait(false);
            }
            catch (PostgresException ex) when (attempt < MaxAttempts && IsTransient(ex))
            {
                _logger.LogDebug("Write attempt {Attempt} lost a conflict ({SqlState}); running it again", attempt, ex.SqlState);
            }
            finally
            {
                _writeSlots.Release();
            }
            await Task.Delay(Random.Shared.Next(1, 10 * attempt)).ConfigureAwait(false);
        }
    }

    private async Task<(T Result, WriteScope Scope)> AttemptAsync<T>(Func<WriteScope, Task<T>> work, Action<WriteScope>? initializer)
    {
        await using var connection = await _source.OpenConnectionAsync().ConfigureAwait(false);
        await using var tx = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted).ConfigureAwait(false);
        using var commands = new CommandCache(connection);
        var scope = new WriteScope(connection, tx, commands, StorageKind.Postgres);
        initializer?.Invoke(scope);
        var result = await work(scope).ConfigureAwait(false);
        await tx.CommitAsync().ConfigureAwait(false);
        Interlocked.Increment(ref _commits);
        return (result, scope);
    }

    /// <summary>Waits until no other transaction of this database that began before this call is open (at most 30 s).</summary>
    public async Task WaitForEarlierTransactionsAsync()
    {
        await using var connection = await _source.OpenConnectionAsync().ConfigureAwait(false);
        var since = connection.ExecuteScalar<DateTime>("SELECT clock_timestamp()");
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (connection.ExecuteScalar<long>("""
            SELECT COUNT(*) FROM pg_stat_activity
            WHERE datname = current_database() AND pid <> pg_backend_pid() AND xact_start < @since
            """, new { since }) > 0 && DateTime.UtcNow < until)
            await Task.Delay(5).ConfigureAwait(false);
    }

    /// <summary>Serialisation failure or deadlock: the transaction was rolled back and may simply run again.</summary>
    private static bool IsTransient(PostgresException ex) =>
        ex.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected;

    /// <summary>Lets the writes in flight finish (at most 30 s), then closes the pool.</summary>
    public void Dispose()
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (Volatile.Read(ref _inFlight) > 0 && DateTime.UtcNow < until) Thread.Sleep(10);
        _source.Dispose();
        _writeSlots.Dispose();
    }
}
