/*
 * Runs the inherited bad-request tests on PostgreSQL, or skips them where RequireOrSkip finds it
 * unavailable.
 */
using Lanternmoth.Backend.Tests.Support;

namespace Lanternmoth.Backend.Tests;

public sealed class PostgresBadRequestTests : BadRequestTests, IClassFixture<PostgresBackendServer>
{
    public PostgresBadRequestTests(PostgresBackendServer server)
        : base(server)
    {
        PostgresTestDatabase.RequireOrSkip();
    }
}
