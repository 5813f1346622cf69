using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Lanternmoth.Backend.Storage;

public sealed class SqliteDatabase : IDatabase
{
    // SQLite's own busy handler waits in short steps; without it the provider falls back
    // to retrying every 150 ms, which stalls concurrent writers. WAL with NORMAL sync
    // stays consistent after a crash and may only lose the last commits on power loss.
    private const string ConnectionSetup = "PRAGMA busy_timeout = 5000; PRAGMA synchronous = NORMAL;";

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS guests (
            id                INTEGER PRIMARY KEY,
            mobile_id         VARCHAR(128) NOT NULL UNIQUE,
            email             VARCHAR(254) NOT NULL UNIQUE,
            name              VARCHAR(64)  NOT NULL,
            device_name       VARCHAR(128) NOT NULL,
            os_version        VARCHAR(256) NOT NULL,
            os_system         VARCHAR(32)  NOT NULL,
            scores            INTEGER      NOT NULL,
            levels            INTEGER      NOT NULL,
            coins             INTEGER      NOT NULL,
            lives             INTEGER      NOT NULL,
            hints             INTEGER      NOT NULL,
            destroyers        INTEGER      NOT NULL,
            path_predictions  INTEGER      NOT NULL,
            total_game_played BIGINT       NOT NULL,
            fcm_token         VARCHAR(1024) NOT NULL,
            game_id           INTEGER      NULL,
            created_at        VARCHAR(32)  NOT NULL,
            updated_at        VARCHAR(32)  NOT NULL
        );
        """;

    private readonly string _connectionString;

    public SqliteDatabase(string connectionString)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString);
        if (builder.Mode != SqliteOpenMode.Memory && !string.IsNullOrEmpty(builder.DataSource))
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }

        builder.Pooling = true;
        _connectionString = builder.ToString();
    }

    public static string FileConnectionString(string dataFolder) =>
        new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataFolder, BackendSettings.DatabaseFileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
        }.ToString();

    public async ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken);
            // Both pragmas are per connection, and a pooled connection may be new.
            using var setup = connection.CreateCommand();
            setup.CommandText = ConnectionSetup;
            await setup.ExecuteNonQueryAsync(cancellationToken);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    public void EnsureSchema()
    {
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        // WAL is a property of the file, so setting it once at start is enough.
        command.CommandText = $"PRAGMA journal_mode = WAL; {ConnectionSetup} {Schema}";
        command.ExecuteNonQuery();
    }
}
