using System.Diagnostics;

namespace Lanternmoth.Backend.Http;

/// <summary>
/// One Information line per request, with its fields as named values for a structured log
/// (the JSON console format writes one object per line). It sits outside the exception
/// handler so that the status it logs is the one the client received. Only the method,
/// path, status, duration, the handler's outcome note (which names a guest by its number)
/// and the request's short id are logged: never form values, which carry e-mails and tokens.
/// </summary>
public sealed partial class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> logger)
{
    private const int MaxLoggedPathLength = 128;

    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            LogOutcome(
                logger,
                context.Request.Method,
                SafePath(context.Request.Path.Value),
                context.Response.StatusCode,
                RequestOutcome.Get(context) ?? "-",
                Stopwatch.GetElapsedTime(started).TotalMilliseconds,
                context.TraceIdentifier);
        }
    }

    // The path is whatever the client sent: cut it short and neutralise line breaks so a
    // crafted path cannot forge log lines.
    private static string SafePath(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return "/";
        }

        var shown = path.Length > MaxLoggedPathLength ? path[..MaxLoggedPathLength] : path;
        return string.Create(shown.Length, shown, static (span, source) =>
        {
            for (var i = 0; i < source.Length; i++)
            {
                span[i] = char.IsControl(source[i]) ? '?' : source[i];
            }
        });
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} -> {StatusCode} {Outcome} ({ElapsedMs:0.0} ms) [{RequestId}]")]
    private static partial void LogOutcome(
        ILogger logger, string method, string path, int statusCode, string outcome, double elapsedMs, string requestId);
}
