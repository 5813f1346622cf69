using Lanternmoth.Backend;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;

namespace Lanternmoth.Backend.Tests.Support;

/// <summary>
/// The real backend on a free loopback port with its own temporary data folder, reached
/// through a real HttpClient.
/// </summary>
public class BackendServer : IAsyncLifetime
{
    private readonly string _dataFolder =
        Path.Combine(Path.GetTempPath(), "lanternmoth-backend-tests", Guid.NewGuid().ToString("N"));

    private WebApplication? _app;

    public HttpClient Client { get; private set; } = null!;

    public string DataFolder => _dataFolder;

    /// <summary>A clock in place of the system's, for answers that must match to the byte.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>Settings after the fixture's own, for a test that starts its own server.</summary>
    public IReadOnlyList<string> ExtraArguments { get; init; } = [];

    public string DatabasePath => Path.Combine(_dataFolder, BackendSettings.DatabaseFileName);

    public virtual async Task InitializeAsync()
    {
        await StartAsync();
    }

    /// <summary>Builds and starts the app on a free port.</summary>
    protected async Task StartAsync()
    {
        List<string> args =
        [
            "--urls=http://127.0.0.1:0",
            $"--Backend:DataFolder={_dataFolder}",
            "--Logging:LogLevel:Default=Warning",
            // Tests share one address; only the rate limit tests want the limiter to bite.
            "--Backend:RateLimit:PermitLimit=1000000",
        ];
        AddArguments(args);
        args.AddRange(ExtraArguments);
        _app = BackendApp.Build([.. args], builder =>
        {
            if (Clock is not null)
            {
                builder.Services.AddSingleton(Clock);
            }

            Configure(builder);
        });
        await _app.StartAsync();
        Client = new HttpClient { BaseAddress = new Uri(_app.Urls.Single()) };
    }

    /// <summary>The running app, for tests that stop it themselves.</summary>
    public WebApplication App => _app ?? throw new InvalidOperationException("The server was not started.");

    public virtual async Task DisposeAsync()
    {
        Client?.Dispose();
        if (_app is not null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }

        // Pooled connections keep the file open.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    /// <summary>Later arguments override earlier ones.</summary>
    protected virtual void AddArguments(List<string> args)
    {
    }

    protected virtual void Configure(WebApplicationBuilder builder)
    {
    }
}
