using Microsoft.Data.Sqlite;

namespace Quorvane.Server.Storage;

/// <summary>
/// Commands of the writer connection, each prepared once per SQL text and reused by later writes:
/// the hot writes (a bet's debit, ticket, legs, ledger row) skip SQLite's statement compile.
/// </summary>
internal sealed class CommandCache(SqliteConnection connection) : IDisposable
{
    // Only fixed SQL texts come here; the bound keeps a caller that builds texts from growing it forever.
    private const int MaxCommands = 128;
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

    public SqliteCommand Get(string sql, SqliteTransaction transaction, ReadOnlySpan<string> parameterNames)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            if (_commands.Count >= MaxCommands) Clear();
            command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var name in parameterNames) command.Parameters.Add(new SqliteParameter(name, DBNull.Value));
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
