/*
 * Breaks a running server's storage from outside by dropping its tables over a second connection,
 * then posts a registration. The failure must show as a generic error envelope, and a registration
 * after the schema is rebuilt must succeed. Both answers are gathered first and asserted only at
 * the end, when the repair is already done.
 */
using Lanternmoth.Backend.Storage;
using Lanternmoth.Backend.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Lanternmoth.Backend.Tests;

public sealed class StorageFailureTests(BackendServer server) : IClassFixture<BackendServer>
{
    [Fact]
    public async Task Storage_failure_gives_a_generic_500_envelope_and_the_server_recovers()
    {
        // RegisterAsync asserts a 200, so the tables are known to work before they are dropped.
        await server.Client.RegisterAsync(Api.NewDeviceId());
        using (var connection = new SqliteConnection($"Data Source={server.DatabasePath}"))
        {
            connection.Open();
            using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE guests; DROP TABLE schema_version";
            drop.ExecuteNonQuery();
        }

        var failed = await server.Client.PostFormAsync(Api.Register, Api.RegistrationForm(Api.NewDeviceId()));
        using (var repair = new SqliteDatabase($"Data Source={server.DatabasePath}"))
        {
            repair.EnsureSchema();
        }

        var recovered = await server.Client.PostFormAsync(Api.Register, Api.RegistrationForm(Api.NewDeviceId()));

        failed.AssertError(500);
        Assert.Equal("Internal server error", failed.Body.GetProperty("message").GetString());
        // SQLite's own text for this failure, "no such table: guests", would be caught here if it
        // reached the client.
        Assert.DoesNotContain("guests", failed.Text, StringComparison.OrdinalIgnoreCase);
        // One failed unit of storage work must not take the database down with it.
        Assert.Equal(200, recovered.Status);
    }
}
