/*
 * Runs the inherited guest flow tests on the default BackendServer fixture.
 */
using Lanternmoth.Backend.Tests.Support;

namespace Lanternmoth.Backend.Tests;

public sealed class SqliteGuestFlowTests(BackendServer server) : GuestFlowTests(server), IClassFixture<BackendServer>;
