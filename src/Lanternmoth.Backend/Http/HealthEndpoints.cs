using Lanternmoth.Backend.Storage;

namespace Lanternmoth.Backend.Http;

/// <summary>
/// Probes for whatever runs the instances: /healthz says the process answers, /readyz that
/// it can reach its database too. Neither counts against a client's rate limit, since a
/// load balancer probes from one address all day.
/// </summary>
public static class HealthEndpoints
{
    public const string LivePath = "/healthz";
    public const string ReadyPath = "/readyz";

    private static readonly TimeSpan ReadyTimeout = TimeSpan.FromSeconds(2);

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(LivePath, context =>
        {
            RequestOutcome.Set(context, "live");
            return Replies.WriteMessageAsync(context, "Up");
        }).DisableRateLimiting();

        routes.MapGet(ReadyPath, ReadyAsync).DisableRateLimiting();
    }

    private static async Task ReadyAsync(HttpContext context)
    {
        var logger = context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(HealthEndpoints));
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        timeout.CancelAfter(ReadyTimeout);
        try
        {
            var database = context.RequestServices.GetRequiredService<IDatabase>();
            var wait = database.RunAsync(
                async session => await session.Command("SELECT 1").ExecuteScalarAsync(),
                timeout.Token);
            // The wait for the database is bounded even where a statement, once sent, is not.
            await wait.WaitAsync(timeout.Token);
        }
        catch (Exception e) when (e is not OperationCanceledException || !context.RequestAborted.IsCancellationRequested)
        {
            // The reason stays in the server's log; the probe only needs the status.
            logger.LogWarning("Readiness check failed: {Reason}", e.Message);
            RequestOutcome.Set(context, "database unreachable");
            await Replies.WriteErrorAsync(context, StatusCodes.Status503ServiceUnavailable, "Database unreachable");
            return;
        }

        RequestOutcome.Set(context, "ready");
        await Replies.WriteMessageAsync(context, "Ready");
    }
}
