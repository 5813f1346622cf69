/*
 * Checks the liveness and readiness probes: neither may count against the rate limit, and only
 * readiness may depend on the database. The first test uses the shared rate-limited server; the
 * second starts its own PostgreSQL server, because it destroys the database under it.
 */
using Lanternmoth.Backend.Tests.Support;
using Npgsql;

namespace Lanternmoth.Backend.Tests;

public sealed class HealthTests(RateLimitedBackendServer server) : IClassFixture<RateLimitedBackendServer>
{
    [Fact]
    public async Task Probes_answer_and_never_use_up_the_rate_limit()
    {
        var probes = new List<Answer>();
        // Each path alone is asked PermitLimit + 2 times, so a probe that was counted would be
        // refused before the loop ends.
        for (var i = 0; i < RateLimitedBackendServer.PermitLimit + 2; i++)
        {
            probes.Add(await GetAsync(server.Client, "/healthz"));
            probes.Add(await GetAsync(server.Client, "/readyz"));
        }

        Assert.All(probes, p => Assert.Equal(200, p.Status));
        Assert.All(probes, p => Assert.False(p.Body.GetProperty("error").GetBoolean()));
        Assert.Equal(["Up", "Ready"], probes.Take(2).Select(p => p.Body.GetProperty("message").GetString()));
    }

    [SkippableFact]
    public async Task Ready_says_503_while_the_database_is_gone_and_live_stays_up()
    {
        PostgresTestDatabase.RequireOrSkip();
        var postgres = new PostgresBackendServer();
        await postgres.InitializeAsync();
        try
        {
            // Taken while the database still exists, so that the later 503 can be put down to the
            // drop.
            var before = await GetAsync(postgres.Client, "/readyz");
            var database = new NpgsqlConnectionStringBuilder(postgres.ActiveConnectionString).Database!;
            await PostgresTestDatabase.DropAsync(database);

            var ready = await GetAsync(postgres.Client, "/readyz");
            var live = await GetAsync(postgres.Client, "/healthz");

            Assert.Equal(200, before.Status);
            ready.AssertError(503);
            Assert.Equal(200, live.Status);
        }
        finally
        {
            // Runs with the database already dropped, so stopping the server has to work without
            // it.
            await postgres.DisposeAsync();
        }
    }

    private static Task<Answer> GetAsync(HttpClient client, string path) =>
        client.ExchangeAsync(new HttpRequestMessage(HttpMethod.Get, path));
}
