using System.Data.Common;

namespace Quorvane.Server.Storage;

/// <summary>
/// Commands of a write connection, each prepared once per SQL text and reused by later writes: on
/// SQLite's one writer connection the hot writes (a bet's debit, ticket, legs, ledger row) skip the
/// statement compile; SQLite's long-lived reader connections keep one each (<see cref="Sql.Query{T}"/>);
/// on PostgreSQL a cache lives for one write.
/// </summary>
internal sealed class CommandCache(DbConnection connection) : IDisposable
{
    // Only fixed SQL texts come here; the bound keeps a caller that builds texts from growing it forever.
    private const int MaxCommands = 128;
    private readonly Dictionary<string, DbCommand> _commands = new(StringComparer.Ordinal);

    public DbCommand Get(string sql, DbTransaction? transaction, ReadOnlySpan<string> parameterNames)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            if (_commands.Count >= MaxCommands) Clear();
            command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var name in parameterNames)
            {
                var parameter = command.CreateParameter();
                parameter.ParameterName = name;
                parameter.Value = DBNull.Value;
                command.Parameters.Add(parameter);
            }
            _commands[sql] = command;
        }
        else if (command.Parameters.Count != parameterNames.Length)
        {
            throw new InvalidOperationException("One SQL text is used with different parameter lists.");
        }
        command.Transaction = transaction;
        return command;
    }

    private void Clear()
    {
        foreach (var command in _commands.Values) command.Dispose();
        _commands.Clear();
    }

    public void Dispose() => Clear();
}

/// <summary>A SQLite connection the store keeps open, with the commands prepared on it.</summary>
internal sealed class CachingConnection : Microsoft.Data.Sqlite.SqliteConnection
{
    public CachingConnection(string connectionString) : base(connectionString) => Commands = new CommandCache(this);

    public CommandCache Commands { get; }

    protected override void Dispose(bool disposing)
    {
        if (disposing) Commands.Dispose();
        base.Dispose(disposing);
    }
}
