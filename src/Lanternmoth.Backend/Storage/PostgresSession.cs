using System.Data.Common;
using Npgsql;

namespace Lanternmoth.Backend.Storage;

/// <summary>
/// A pooled connection lent to one unit of work. Statements are prepared by the provider's
/// automatic preparation, which keeps them per physical connection across loans.
/// </summary>
internal sealed class PostgresSession(NpgsqlConnection connection) : IDbSession, IDisposable
{
    private readonly List<NpgsqlCommand> _commands = [];

    public DbCommand Command(string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        _commands.Add(command);
        return command;
    }

    public void Dispose()
    {
        foreach (var command in _commands)
        {
            command.Dispose();
        }

        _commands.Clear();
    }
}
