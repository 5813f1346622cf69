/*
 * Starts two servers on one fresh PostgreSQL database and checks that they act as one backend: a
 * device registered through both at once gets a single guest, and progress saved through one is
 * seen through the other. The test creates the database itself and hands both servers its
 * connection string.
 */
using Lanternmoth.Backend.Tests.Support;
using Npgsql;

namespace Lanternmoth.Backend.Tests;

/// <summary>Two backend processes' worth of instances on one PostgreSQL database.</summary>
public sealed class MultiInstanceTests
{
    [SkippableFact]
    public async Task Two_instances_serve_one_guest_for_one_device()
    {
        PostgresTestDatabase.RequireOrSkip();
        var (name, connectionString) = await PostgresTestDatabase.CreateAsync();
        var a = new PostgresBackendServer { ConnectionString = connectionString };
        var b = new PostgresBackendServer { ConnectionString = connectionString };
        try
        {
            // Started together, so they also migrate the empty database at the same moment.
            await Task.WhenAll(a.InitializeAsync(), b.InitializeAsync());
            var device = Api.NewDeviceId();

            // Even calls go to a and odd ones to b, 20 each, so the race runs across servers and a
            // lock inside one process could not settle it.
            var answers = await Task.WhenAll(Enumerable.Range(0, 40)
                .Select(i => Task.Run(() => (i % 2 == 0 ? a : b).Client.RegisterAsync(device))));
            var email = answers[0].UserText("email");
            var upload = await a.Client.PostFormAsync(Api.Save, Api.UploadForm(email, levels: "9", coins: "777"));
            // Written through a and read through b, so a copy cached in b would show up as old
            // values.
            var seenByB = await b.Client.RegisterAsync(device);

            Assert.Single(answers.Select(x => x.UserText("email")).Distinct());
            Assert.Single(answers.Select(x => x.User.GetProperty("id").GetInt32()).Distinct());
            // Of the 40 answers just one may claim to have created the guest.
            Assert.Single(answers, x => x.Body.GetProperty("message").GetString() == "Guest created");
            Assert.Equal(200, upload.Status);
            Assert.Equal(["9", "777"], new[] { "levels", "coins" }.Select(seenByB.UserText));
            await using var connection = new NpgsqlConnection(connectionString);
            await connection.OpenAsync();
            await using var count = new NpgsqlCommand("SELECT COUNT(*) FROM guests WHERE mobile_id = @m", connection);
            count.Parameters.AddWithValue("m", device);
            Assert.Equal(1L, await count.ExecuteScalarAsync());
        }
        finally
        {
            // Both servers stop before the database they use is dropped.
            await a.DisposeAsync();
            await b.DisposeAsync();
            await PostgresTestDatabase.DropAsync(name);
        }
    }
}
