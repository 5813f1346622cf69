using Lanternmoth.Backend.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Lanternmoth.Backend.Tests;

public sealed class StorageFailureTests(BackendServer server) : IClassFixture<BackendServer>
{
    [Fact]
    public async Task Storage_failure_gives_a_generic_500_envelope_without_detail()
    {
        await server.Client.RegisterAsync(Api.NewDeviceId());
        using (var connection = new SqliteConnection($"Data Source={server.DatabasePath}"))
        {
            connection.Open();
            using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE guests";
            drop.ExecuteNonQuery();
        }

        var answer = await server.Client.PostFormAsync(Api.Register, Api.RegistrationForm(Api.NewDeviceId()));

        answer.AssertError(500);
        Assert.Equal("Internal server error", answer.Body.GetProperty("message").GetString());
        Assert.DoesNotContain("guests", answer.Text, StringComparison.OrdinalIgnoreCase);
    }
}
