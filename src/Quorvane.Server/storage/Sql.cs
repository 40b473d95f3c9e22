using System.Data.Common;
using System.Text.RegularExpressions;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quorvane.Server.Storage;

/// <summary>The few questions whose SQL differs between the engines, answered from the connection.</summary>
public static partial class Sql
{
    /// <summary>The text without SQLite's "INDEXED BY" hints, for PostgreSQL.</summary>
    public static string WithoutIndexHints(string sql) => IndexHint().Replace(sql, "");

    /// <summary>
    /// <paramref name="values"/> as the list of an "IN @name" (pass it as that parameter's value): each
    /// engine's dialect binds it as that engine reads lists (<see cref="SqlDialect.BindList"/>).
    /// </summary>
    public static SqlList<T> List<T>(IEnumerable<T> values) => new(values);

    [GeneratedRegex(@"\s+INDEXED\s+BY\s+\w+", RegexOptions.IgnoreCase)]
    private static partial Regex IndexHint();

    public static StorageKind KindOf(DbConnection connection) => SqlDialect.Of(connection).Kind;

    /// <inheritdoc cref="SqlDialect.TableExists"/>
    public static bool TableExists(DbConnection connection, string table, DbTransaction? transaction = null) =>
        SqlDialect.Of(connection).TableExists(connection, table, transaction);

    /// <summary>
    /// Runs <paramref name="sql"/> (a fixed text, never built from input) with <paramref name="parameterNames"/>
    /// bound to <paramref name="values"/> (null for none), in that order, and reads its result with
    /// <paramref name="read"/>. On the connections the store keeps open (SQLite's readers and writer) the
    /// command stays prepared for the next call (Dapper compiles every time); elsewhere it is built for
    /// this call. <paramref name="read"/> must not keep the reader.
    /// </summary>
    public static T Query<T>(DbConnection connection, DbTransaction? transaction, string sql, ReadOnlySpan<string> parameterNames,
        ReadOnlySpan<object?> values, Func<DbDataReader, T> read)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(read);
        if (parameterNames.Length != values.Length) throw new ArgumentException("One value per parameter.", nameof(values));
        if (connection is CachingConnection cached)
        {
            var command = cached.Commands.Get(sql, transaction, parameterNames);
            for (int i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i] ?? DBNull.Value;
            using var reader = command.ExecuteReader();
            return read(reader);
        }
        using var fresh = connection.CreateCommand();
        fresh.CommandText = sql;
        fresh.Transaction = transaction;
        for (int i = 0; i < values.Length; i++)
        {
            var parameter = fresh.CreateParameter();
            parameter.ParameterName = parameterNames[i];
            parameter.Value = values[i] ?? DBNull.Value;
            fresh.Parameters.Add(parameter);
        }
        using (var reader = fresh.ExecuteReader()) return read(reader);
    }

    /// <summary>An integer column as either engine returns it.</summary>
    public static long Long(DbDataReader reader, int ordinal)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return Convert.ToInt64(reader.GetValue(ordinal), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A real column as either engine returns it.</summary>
    public static double Double(DbDataReader reader, int ordinal)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return Convert.ToDouble(reader.GetValue(ordinal), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>True when <paramref name="error"/> is a broken unique, key or check constraint, on either engine.</summary>
    public static bool IsConstraintViolation(Exception error) => error switch
    {
        SqliteException s => s.SqliteErrorCode == 19,
        PostgresException p => p.SqlState.StartsWith("23", StringComparison.Ordinal),
        _ => false,
    };
}
