/*
 * Starts the backend once for the test collection and removes its data afterwards. BaseUrl is
 * empty until InitializeAsync has finished.
 */
using Lanternmoth.Backend;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;

namespace Lanternmoth.Game.Tests.net;

/// <summary>The real backend on a free loopback port with its own temporary data folder, shared by the client tests.</summary>
public sealed class LoopbackBackend : IAsyncLifetime
{
    /// <summary>
    /// The GUID gives each run an empty store of its own.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "lanternmoth-client-tests", Guid.NewGuid().ToString("N"));
    private WebApplication? _app;

    public string BaseUrl { get; private set; } = "";

    public async Task InitializeAsync()
    {
        _app = BackendApp.Build(
        [
            "--urls=http://127.0.0.1:0",
            $"--Backend:DataFolder={_dataFolder}",
            "--Logging:LogLevel:Default=Warning",
            "--Backend:RateLimit:PermitLimit=1000000",
        ]);
        await _app.StartAsync();
        // Port 0 lets the system choose a free port, so the real address is known only after the
        // start.
        BaseUrl = _app.Urls.Single().TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        if (_app is not null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }
        // Pooled connections keep the database file open after the app stops, which can make
        // deleting the folder fail.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, recursive: true);
    }
}
