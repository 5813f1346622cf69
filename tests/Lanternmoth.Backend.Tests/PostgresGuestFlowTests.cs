/*
 * Runs the inherited guest flow tests on PostgreSQL, or skips them where RequireOrSkip finds it
 * unavailable.
 */
using Lanternmoth.Backend.Tests.Support;

namespace Lanternmoth.Backend.Tests;

public sealed class PostgresGuestFlowTests : GuestFlowTests, IClassFixture<PostgresBackendServer>
{
    public PostgresGuestFlowTests(PostgresBackendServer server)
        : base(server)
    {
        PostgresTestDatabase.RequireOrSkip();
    }
}
