/*
 * Runs the inherited bad-request tests on the default BackendServer fixture.
 */
using Lanternmoth.Backend.Tests.Support;

namespace Lanternmoth.Backend.Tests;

public sealed class SqliteBadRequestTests(BackendServer server) : BadRequestTests(server), IClassFixture<BackendServer>;
