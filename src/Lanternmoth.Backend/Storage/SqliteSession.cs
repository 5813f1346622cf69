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

    /// <summary>Runs a statement of the writer's own (transaction control), prepared once.</summary>
    public void Execute(string sql) => Command(sql).ExecuteNonQuery();

    /// <summary>Ends an open transaction after a failure; there may be none left to end.</summary>
    public void TryRollback()
    {
        try
        {
            Execute("ROLLBACK");
        }
        catch (SqliteException)
        {
            // SQLite may have rolled back itself already (a full disk, say).
        }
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
