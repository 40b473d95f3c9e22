using System.Data.Common;
using Npgsql;

namespace Quorvane.Server.Storage;

/// <summary>
/// Reads that do not depend on each other, sent together. SQLite: each runs when it is added, as
/// <see cref="Sql.Query{T}"/> would run it (a local call costs no round trip). PostgreSQL: they wait for
/// <see cref="Run"/>, which sends them in one round trip, each prepared once per connection.
/// A result is read from the function <see cref="Add{T}"/> returns, after <see cref="Run"/>.
/// </summary>
public sealed class QueryBatch(DbConnection connection, DbTransaction? transaction)
{
    private readonly List<Query> _queries = [];

    public DbConnection Connection { get; } = connection;

    public DbTransaction? Transaction { get; } = transaction;

    /// <summary>
    /// Adds <paramref name="sql"/> (a fixed text, never built from input) with <paramref name="parameterNames"/>
    /// bound to <paramref name="values"/> (null for none), read with <paramref name="read"/>.
    /// </summary>
    public Func<T> Add<T>(string sql, ReadOnlySpan<string> parameterNames, ReadOnlySpan<object?> values, Func<DbDataReader, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        if (parameterNames.Length != values.Length) throw new ArgumentException("One value per parameter.", nameof(values));
        if (Connection is not NpgsqlConnection)
        {
            var result = Sql.Query(Connection, Transaction, sql, parameterNames, values, read);
            return () => result;
        }
        var query = new Query<T>(sql, parameterNames.ToArray(), values.ToArray(), read);
        _queries.Add(query);
        return () => query.Done ? query.Result : throw new InvalidOperationException("The batch has not run yet.");
    }

    /// <summary>
    /// Sends the reads added since the last run. <paramref name="snapshot"/> (PostgreSQL, outside a
    /// transaction): all of them see one snapshot of the database, as one repeatable-read transaction.
    /// </summary>
    public void Run(bool snapshot = false)
    {
        if (_queries.Count == 0 || Connection is not NpgsqlConnection pg) return;
        bool wrap = snapshot && Transaction is null;
        using var batch = new NpgsqlBatch(pg, Transaction as NpgsqlTransaction);
        if (wrap) batch.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN ISOLATION LEVEL REPEATABLE READ, READ ONLY"));
        foreach (var query in _queries)
        {
            var command = new NpgsqlBatchCommand(query.Sql);
            for (int i = 0; i < query.Names.Length; i++) command.Parameters.Add(new NpgsqlParameter(query.Names[i], query.Values[i] ?? DBNull.Value));
            batch.BatchCommands.Add(command);
        }
        if (wrap) batch.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
        try
        {
            // Prepared once on each server connection; later batches of the same texts only bind and run.
            batch.Prepare();
            // The reader skips BEGIN and COMMIT: they return no rows.
            using var reader = batch.ExecuteReader();
            for (int i = 0; i < _queries.Count; i++)
            {
                _queries[i].ReadFrom(reader);
                reader.NextResult();
            }
        }
        catch when (wrap)
        {
            // A failed statement leaves the transaction open and failed: end it before the connection goes back to the pool.
            TryRollback(pg);
            throw;
        }
        finally
        {
            _queries.Clear();
        }
    }

    /// <summary>PostgreSQL: the reads added since the last run, as commands at the end of <paramref name="batch"/>, which the caller runs.</summary>
    internal void AppendTo(NpgsqlBatch batch)
    {
        foreach (var query in _queries)
        {
            var command = new NpgsqlBatchCommand(query.Sql);
            for (int i = 0; i < query.Names.Length; i++) command.Parameters.Add(new NpgsqlParameter(query.Names[i], query.Values[i] ?? DBNull.Value));
            batch.BatchCommands.Add(command);
        }
    }

    /// <summary>Reads the results of what <see cref="AppendTo"/> added, each in the reader's next result.</summary>
    internal void ReadFrom(DbDataReader reader)
    {
        try
        {
            foreach (var query in _queries)
            {
                reader.NextResult();
                query.ReadFrom(reader);
            }
        }
        finally
        {
            _queries.Clear();
        }
    }

    private static void TryRollback(NpgsqlConnection connection)
    {
        try
        {
            if (connection.State == System.Data.ConnectionState.Open)
            {
                using var rollback = new NpgsqlCommand("ROLLBACK", connection);
                rollback.ExecuteNonQuery();
            }
        }
        catch (Exception ex) when (ex is NpgsqlException or InvalidOperationException)
        {
            // The connection is broken: the pool drops it.
        }
    }

    private abstract class Query(string sql, string[] names, object?[] values)
    {
        public string Sql { get; } = sql;
        public string[] Names { get; } = names;
        public object?[] Values { get; } = values;
        public bool Done { get; protected set; }

        public abstract void ReadFrom(DbDataReader reader);
    }

    private sealed class Query<T>(string sql, string[] names, object?[] values, Func<DbDataReader, T> read) : Query(sql, names, values)
    {
        public T Result { get; private set; } = default!;

        public override void ReadFrom(DbDataReader reader)
        {
            Result = read(reader);
            Done = true;
        }
    }
}
