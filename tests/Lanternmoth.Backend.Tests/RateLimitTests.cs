/*
 * Uses up the permitted number of requests on a rate-limited server and checks that the next one
 * is refused with 429, an error envelope and a Retry-After header.
 */
using Lanternmoth.Backend.Tests.Support;

namespace Lanternmoth.Backend.Tests;

public sealed class RateLimitTests(RateLimitedBackendServer server) : IClassFixture<RateLimitedBackendServer>
{
    [Fact]
    public async Task Requests_over_the_limit_get_429_with_an_envelope()
    {
        var allowed = new List<Answer>();
        // Each request registers a different device, so the limit cannot be one per device.
        for (var i = 0; i < RateLimitedBackendServer.PermitLimit; i++)
        {
            allowed.Add(await server.Client.PostFormAsync(Api.Register, Api.RegistrationForm(Api.NewDeviceId())));
        }

        var refused = await server.Client.PostFormAsync(Api.Register, Api.RegistrationForm(Api.NewDeviceId()));

        Assert.All(allowed, a => Assert.Equal(200, a.Status));
        refused.AssertError(429);
        Assert.NotNull(refused.Headers.RetryAfter);
    }
}
