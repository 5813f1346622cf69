/*
 * Checks that starting the backend brings its schema up to date exactly once, whether the database
 * is new, older than version records, or opened by several instances together. The SQLite tests
 * work on a file in a temporary folder, and the PostgreSQL test on a database it creates and
 * drops. All of them finish by comparing the schema_version table with the versions listed in
 * SchemaMigrations.
 */
using System.Data.Common;
using Lanternmoth.Backend.Storage;
using Lanternmoth.Backend.Tests.Support;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Lanternmoth.Backend.Tests;

public sealed class SchemaMigrationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own folder and
    /// database file.
    /// </summary>
    private readonly string _folder =
        Path.Combine(Path.GetTempPath(), "lanternmoth-backend-tests", Guid.NewGuid().ToString("N"));

    private string SqlitePath => Path.Combine(_folder, BackendSettings.DatabaseFileName);

    [Fact]
    public void Sqlite_schema_is_versioned_and_applied_once()
    {
        // Only the first round has anything to apply; the next two must find the versions recorded
        // and change nothing.
        for (var start = 0; start < 3; start++)
        {
            using var database = new SqliteDatabase($"Data Source={SqlitePath}");
            database.EnsureSchema();
        }

        using var connection = OpenSqlite();
        Assert.Equal(AllVersions, Versions(connection));
        Assert.Equal(0L, Scalar(connection, "SELECT COUNT(*) FROM guests"));
    }

    [Fact]
    public void Sqlite_file_from_before_recorded_versions_keeps_its_guests()
    {
        // The block closes this connection before the backend opens the file.
        using (var connection = OpenSqlite())
        {
            // The table as the first release made it, with no version table beside it.
            Execute(connection, """
                CREATE TABLE guests (
                    id INTEGER PRIMARY KEY, mobile_id VARCHAR(128) NOT NULL UNIQUE, email VARCHAR(254) NOT NULL UNIQUE,
                    name VARCHAR(64) NOT NULL, device_name VARCHAR(128) NOT NULL, os_version VARCHAR(256) NOT NULL,
                    os_system VARCHAR(32) NOT NULL, scores INTEGER NOT NULL, levels INTEGER NOT NULL, coins INTEGER NOT NULL,
                    lives INTEGER NOT NULL, hints INTEGER NOT NULL, destroyers INTEGER NOT NULL, path_predictions INTEGER NOT NULL,
                    total_game_played BIGINT NOT NULL, fcm_token VARCHAR(1024) NOT NULL, game_id INTEGER NULL,
                    created_at VARCHAR(32) NOT NULL, updated_at VARCHAR(32) NOT NULL);
                INSERT INTO guests VALUES (1, 'dev-old', 'guest-old@x.invalid', 'Guest old', 'd', 'v', 'android',
                    0, 9, 900, 3, 1, 1, 1, 4, '', NULL, '2026-01-01T00:00:00.000Z', '2026-01-01T00:00:00.000Z');
                """);
        }

        using (var database = new SqliteDatabase($"Data Source={SqlitePath}"))
        {
            database.EnsureSchema();
        }

        using var check = OpenSqlite();
        Assert.Equal(AllVersions, Versions(check));
        // The guest had 900 coins before the upgrade. A migration that rebuilt the table without
        // copying its rows would lose them.
        Assert.Equal(900L, Scalar(check, "SELECT coins FROM guests WHERE mobile_id = 'dev-old'"));
    }

    [SkippableFact]
    public async Task Postgres_instances_starting_at_once_migrate_once()
    {
        PostgresTestDatabase.RequireOrSkip();
        var (name, connectionString) = await PostgresTestDatabase.CreateAsync();
        try
        {
            // Like several instances deployed together: each its own pool, all at once.
            using var go = new ManualResetEventSlim();
            // Each task builds its database object and then waits at the gate, so that the calls
            // to EnsureSchema fall as close together as possible. ToArray starts the tasks now;
            // left lazy, they would only start in WhenAll, after the gate had opened.
            var starts = Enumerable.Range(0, 6).Select(_ => Task.Run(() =>
            {
                using var database = new PostgresDatabase(connectionString);
                go.Wait();
                database.EnsureSchema();
            })).ToArray();
            go.Set();
            await Task.WhenAll(starts);
            // One more start after the race, to show that the schema it left behind is accepted as
            // complete.
            using (var again = new PostgresDatabase(connectionString))
            {
                again.EnsureSchema();
            }

            await using var connection = new NpgsqlConnection(connectionString);
            await connection.OpenAsync();
            Assert.Equal(AllVersions, Versions(connection));
            Assert.Equal(0L, Scalar(connection, "SELECT COUNT(*) FROM guests"));
        }
        finally
        {
            await PostgresTestDatabase.DropAsync(name);
        }
    }

    public void Dispose()
    {
        // Pooled connections keep the file open after they are disposed, and on Windows an open
        // file cannot be deleted.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Taken from the migrations themselves, so adding one needs no change here. The list has to be
    /// in ascending order, because Versions returns its rows sorted.
    /// </summary>
    private static int[] AllVersions => [.. SchemaMigrations.All.Select(m => m.Version)];

    private SqliteConnection OpenSqlite()
    {
        // SQLite creates a missing file but not a missing folder.
        Directory.CreateDirectory(_folder);
        var connection = new SqliteConnection($"Data Source={SqlitePath}");
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Reads through the common ADO.NET types, so it serves both engines. A version recorded twice
    /// comes back twice and fails the comparison.
    /// </summary>
    private static int[] Versions(DbConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT version FROM schema_version ORDER BY version";
        using var reader = command.ExecuteReader();
        var versions = new List<int>();
        while (reader.Read())
        {
            versions.Add(reader.GetInt32(0));
        }

        return [.. versions];
    }

    private static long Scalar(DbConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // Brings whatever integer type the engine returns to long, to match the expected values. A
        // query without rows gives null, which converts to 0, so an expected 0 is only telling for
        // a query such as COUNT that always returns a row.
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Execute(DbConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
