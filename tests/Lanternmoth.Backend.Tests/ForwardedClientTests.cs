using Lanternmoth.Backend.Tests.Support;

namespace Lanternmoth.Backend.Tests;

/// <summary>The rate limit counts per client, as the trusted proxies name it.</summary>
public sealed class ForwardedClientTests
{
    private const int PermitLimit = 2;

    public static TheoryData<string[], string, string, int> Cases => new()
    {
        // Proxy on loopback trusted: each forwarded client has its own budget.
        { ["--Backend:TrustedProxies:0=127.0.0.1"], "203.0.113.7", "203.0.113.8", 200 },
        { ["--Backend:TrustedProxies:0=127.0.0.0/8"], "203.0.113.7", "203.0.113.8", 200 },
        // A chain: the nearest hop is the proxy, the address before it the client.
        { ["--Backend:TrustedProxies:0=127.0.0.1"], "198.51.100.1, 203.0.113.7", "198.51.100.1, 203.0.113.8", 200 },
        // The same client behind the proxy stays limited.
        { ["--Backend:TrustedProxies:0=127.0.0.1"], "203.0.113.7", "203.0.113.7", 429 },
        // No setting, or a proxy elsewhere: the header is ignored and the socket address counts.
        { [], "203.0.113.7", "203.0.113.8", 429 },
        { ["--Backend:TrustedProxies:0=192.0.2.10"], "203.0.113.7", "203.0.113.8", 429 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Forwarded_address_counts_only_through_a_trusted_proxy(
        string[] settings, string firstClient, string secondClient, int secondStatus)
    {
        var server = new BackendServer
        {
            ExtraArguments = [.. settings, $"--Backend:RateLimit:PermitLimit={PermitLimit}", "--Backend:RateLimit:WindowSeconds=3600"],
        };
        await server.InitializeAsync();
        try
        {
            var first = new List<Answer>();
            for (var i = 0; i < PermitLimit; i++)
            {
                first.Add(await RegisterFromAsync(server.Client, firstClient));
            }

            var second = await RegisterFromAsync(server.Client, secondClient);

            Assert.All(first, a => Assert.Equal(200, a.Status));
            Assert.Equal(secondStatus, second.Status);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Theory]
    [InlineData("proxy.internal")]
    [InlineData("10.0.0.0/40")]
    [InlineData("")]
    public void A_proxy_setting_that_is_no_address_or_network_stops_the_start(string proxy)
    {
        var error = Assert.Throws<InvalidOperationException>(() =>
            BackendApp.Build(["--urls=http://127.0.0.1:0", $"--Backend:TrustedProxies:0={proxy}"]));

        Assert.Contains("Backend:TrustedProxies", error.Message, StringComparison.Ordinal);
    }

    private static async Task<Answer> RegisterFromAsync(HttpClient client, string forwardedFor)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api" + Api.Register)
        {
            Content = new FormUrlEncodedContent(Api.RegistrationForm(Api.NewDeviceId()).Select(f => KeyValuePair.Create(f.Item1, f.Item2))),
        };
        request.Headers.Add("X-Forwarded-For", forwardedFor);
        return await client.ExchangeAsync(request);
    }
}
