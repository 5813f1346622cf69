using Lanternmoth.Backend;
using Lanternmoth.LoadTest;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;

LoadOptions options;
try
{
    options = LoadOptions.Parse(args);
}
catch (Exception e) when (e is ArgumentException or UriFormatException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}

WebApplication? server = null;
string? dataFolder = null;
try
{
    Uri target;
    if (options.Url is null)
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "lanternmoth-load-" + Guid.NewGuid().ToString("N"));
        server = BackendApp.Build(
        [
            "--urls=http://127.0.0.1:0",
            $"--Backend:DataFolder={dataFolder}",
            // Every simulated guest shares the loopback address.
            "--Backend:RateLimit:PermitLimit=100000000",
            // A console line per request would measure the terminal, not the server.
            options.ServerLog ? "--Logging:LogLevel:Default=Information" : "--Logging:LogLevel:Default=Warning",
        ]);
        await server.StartAsync();
        target = new Uri(server.Urls.Single());
        Console.WriteLine($"target: {target} (in-process backend, data in a temporary folder)");
    }
    else
    {
        target = options.Url;
        Console.WriteLine($"target: {target} (its rate limit must allow the whole run from one address)");
    }

    LoopbackGuard.Require(target);
    using var handler = new SocketsHttpHandler
    {
        MaxConnectionsPerServer = options.Guests,
        ConnectTimeout = TimeSpan.FromSeconds(5),
    };
    using var client = new HttpClient(handler) { BaseAddress = target, Timeout = TimeSpan.FromSeconds(5) };

    if (options.Warmup > TimeSpan.Zero)
    {
        // Lets the JIT reach its optimised code first; the warm-up figures are dropped.
        var warmup = await new LoadRun(client, options.Guests, options.Warmup, options.MaxRequests).RunAsync();
        Console.WriteLine($"warm-up: {warmup.Requests} requests, {warmup.Errors} errors (not counted)");
    }

    var report = await new LoadRun(client, options.Guests, options.Duration, options.MaxRequests).RunAsync();
    report.Print(Console.Out);
    return report.Errors == 0 ? 0 : 1;
}
finally
{
    if (server is not null)
    {
        await server.StopAsync();
        await server.DisposeAsync();
    }

    if (dataFolder is not null)
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(dataFolder, recursive: true);
    }
}
