using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Lanternmoth.Backend.Storage;

/// <summary>
/// The one connection of a <see cref="SqliteDatabase"/>, with a command kept per SQL text
/// so each statement is prepared once. Used by one unit of work at a time.
/// </summary>
internal sealed class SqliteSession(SqliteConnection connection) : IDbSession, IDisposable
{
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

    public DbCommand Command(string sql)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            _commands.Add(sql, command);
        }

        command.Parameters.Clear();
        return command;
    }

    public void Dispose()
    {
        foreach (var command in _commands.Values)
        {
            command.Dispose();
        }

        _commands.Clear();
        connection.Dispose();
    }
}
