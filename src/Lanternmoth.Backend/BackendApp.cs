using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Lanternmoth.Backend.Guests;
using Lanternmoth.Backend.Http;
using Lanternmoth.Backend.Storage;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;

namespace Lanternmoth.Backend;

/// <summary>Builds the backend; the program and the tests start it the same way.</summary>
public static class BackendApp
{
    // Far above the real forms (a few hundred bytes, at most nine fields), low enough that
    // a hostile body costs little to refuse.
    private const int MaxFormValueLength = 4096;
    private const int MaxFormKeyLength = 64;
    private const int MaxFormFieldCount = 32;

    // Addresses that share an IPv6 /64 usually belong to one subscriber.
    private const int IPv6PartitionPrefixBytes = 8;

    public static WebApplication Build(string[] args) => Build(args, configure: null);

    /// <param name="args">Command-line settings, applied over appsettings and environment.</param>
    /// <param name="configure">Last changes before the app is built, such as an extra log sink.</param>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            // appsettings.json sits beside the binary, so the built dll finds it from any
            // working directory.
            ContentRootPath = AppContext.BaseDirectory,
        });

        var settings = builder.Configuration.GetSection(BackendSettings.SectionName).Get<BackendSettings>()
            ?? new BackendSettings();
        settings.Validate();

        if (!HasConfiguredAddress(builder.Configuration))
        {
            builder.WebHost.UseUrls(BackendSettings.DefaultUrl);
        }

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.MaxRequestBodyBytes;
        });
        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueLengthLimit = MaxFormValueLength;
            form.KeyLengthLimit = MaxFormKeyLength;
            form.ValueCountLimit = MaxFormFieldCount;
        });

        // Stopping (SIGTERM, Ctrl+C) closes the listeners at once and lets requests in flight
        // finish within this time.
        builder.Services.Configure<HostOptions>(host =>
            host.ShutdownTimeout = TimeSpan.FromSeconds(settings.ShutdownTimeoutSeconds));

        var connectionString = builder.Configuration.GetConnectionString(BackendSettings.ConnectionStringName);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton<IDatabase>(_ => PostgresDatabase.IsPostgresConnectionString(connectionString)
            ? new PostgresDatabase(connectionString!)
            : new SqliteDatabase(string.IsNullOrWhiteSpace(connectionString)
                ? SqliteDatabase.FileConnectionString(settings.ResolveDataFolder())
                : connectionString));
        builder.Services.AddSingleton<GuestRepository>();
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddRateLimiter(limiter => ConfigureRateLimiter(limiter, settings.RateLimit));
        configure?.Invoke(builder);

        var app = builder.Build();
        // Before the first request can arrive, not in a hosted service that may start late.
        app.Services.GetRequiredService<IDatabase>().EnsureSchema();

        // First, so the log line, the rate limit and everything after see the client that
        // the trusted proxies name.
        if (settings.TrustedProxies.Length > 0)
        {
            app.UseForwardedHeaders(ForwardedHeadersFor(settings.TrustedProxies));
        }

        app.UseMiddleware<RequestLogMiddleware>();
        app.UseExceptionHandler(new ExceptionHandlerOptions { ExceptionHandler = Replies.WriteUnhandledAsync });
        app.UseStatusCodePages(Replies.WriteStatusAsync);
        app.UseRateLimiter();
        HealthEndpoints.Map(app);
        GuestEndpoints.Map(app);
        return app;
    }

    private static ForwardedHeadersOptions ForwardedHeadersFor(string[] trustedProxies)
    {
        var options = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor,
            // Walk the chain from the nearest hop while each hop is trusted; the first address
            // that is not a trusted proxy is the client.
            ForwardLimit = null,
        };
        // The defaults trust loopback; only what the setting names is trusted here.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var proxy in trustedProxies)
        {
            if (IPAddress.TryParse(proxy, out var address))
            {
                options.KnownProxies.Add(address);
            }
            else
            {
                options.KnownIPNetworks.Add(System.Net.IPNetwork.Parse(proxy));
            }
        }

        return options;
    }

    private static bool HasConfiguredAddress(IConfiguration configuration) =>
        !string.IsNullOrWhiteSpace(configuration[WebHostDefaults.ServerUrlsKey])
        || !string.IsNullOrWhiteSpace(configuration[WebHostDefaults.HttpPortsKey])
        || !string.IsNullOrWhiteSpace(configuration[WebHostDefaults.HttpsPortsKey])
        || configuration.GetSection("Kestrel:Endpoints").Exists();

    private static void ConfigureRateLimiter(RateLimiterOptions limiter, RateLimitSettings rate)
    {
        // The default rejection is 503, which reads as an outage rather than "slow down".
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            RateLimitPartition.GetFixedWindowLimiter(
                ClientPartition(context.Connection.RemoteIpAddress),
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = rate.PermitLimit,
                    Window = TimeSpan.FromSeconds(rate.WindowSeconds),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
        limiter.OnRejected = (rejected, _) =>
        {
            var context = rejected.HttpContext;
            if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
            {
                context.Response.Headers.RetryAfter =
                    ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            }

            RequestOutcome.Set(context, "rate limited");
            return new ValueTask(Replies.WriteErrorAsync(
                context, StatusCodes.Status429TooManyRequests, "Too many requests"));
        };
    }

    private static string ClientPartition(IPAddress? address)
    {
        if (address is null)
        {
            return "unknown";
        }

        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }

        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, IPv6PartitionPrefixBytes, bytes.Length - IPv6PartitionPrefixBytes);
        return new IPAddress(bytes).ToString();
    }
}
