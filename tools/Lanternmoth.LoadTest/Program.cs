/*
 * Runs the load tool from start to exit code. It parses the options, starts an in-process backend
 * if no target was given, makes one HttpClient per target, runs an optional warm-up and then the
 * measured LoadRun, and prints the report. The nested finally blocks undo this in reverse:
 * clients, server, then the data folder. It exits with 0 for a clean run, 1 for errors or lost
 * uploads and 2 for a bad command line.
 */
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
    List<Uri> targets;
    if (options.Targets.Count == 0)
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
        // Port 0 lets the system choose a free port, so the real address is known only after
        // StartAsync.
        targets = [new Uri(server.Urls.Single())];
        Console.WriteLine($"target: {targets[0]} (in-process backend, data in a temporary folder)");
    }
    else
    {
        targets = [.. options.Targets];
        Console.WriteLine($"targets: {string.Join(", ", targets)} (their rate limit must allow the whole run from one address)");
    }

    var clients = new List<HttpClient>();
    foreach (var target in targets)
    {
        // Checks the in-process server's address too, which did not pass through Parse.
        LoopbackGuard.Require(target);
        // One connection per guest is allowed, so guests do not queue for a connection inside the
        // client and inflate the latencies.
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = options.Guests,
            ConnectTimeout = TimeSpan.FromSeconds(5),
        };
        clients.Add(new HttpClient(handler, disposeHandler: true) { BaseAddress = target, Timeout = TimeSpan.FromSeconds(5) });
    }

    try
    {
        if (options.Warmup > TimeSpan.Zero)
        {
            // Lets the JIT reach its optimised code first; the warm-up figures are dropped.
            var warmup = await new LoadRun(clients, options.Guests, options.Warmup, options.MaxRequests).RunAsync(verify: false);
            Console.WriteLine($"warm-up: {warmup.Requests} requests, {warmup.Errors} errors (not counted)");
        }

        var report = await new LoadRun(clients, options.Guests, options.Duration, options.MaxRequests).RunAsync(options.Verify);
        report.Print(Console.Out);
        // Unreachable guests do not change the exit code, and a run without verification passes on
        // its error count alone.
        return report.Errors == 0 && report.Verification is not { Lost: > 0 } ? 0 : 1;
    }
    finally
    {
        foreach (var client in clients)
        {
            client.Dispose();
        }
    }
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
        // Pooled SQLite connections keep the database files open after the server has stopped,
        // which can make the delete fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(dataFolder, recursive: true);
    }
}
