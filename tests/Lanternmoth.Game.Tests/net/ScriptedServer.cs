using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Lanternmoth.Game.Tests.net;

/// <summary>
/// A small loopback server for what the real backend never does: it records every request and
/// answers each with the reply the test scripted for its path (404 JSON by default). A reply
/// can be held until the test releases it.
/// </summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, Reply> _replies = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Recorded> _requests = new();

    private ScriptedServer(WebApplication app) => _app = app;

    public string BaseUrl { get; private set; } = "";

    /// <summary>The live address as the game forms it: base, then "/api".</summary>
    public string ApiUrl => BaseUrl + "/api";

    public IReadOnlyList<Recorded> Requests => _requests.ToArray();

    public static async Task<ScriptedServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var server = new ScriptedServer(app);
        app.Run(server.HandleAsync);
        await app.StartAsync();
        server.BaseUrl = app.Urls.Single().TrimEnd('/');
        return server;
    }

    /// <summary>
    /// Answers requests to the path (after "/api") with this reply from now on; a held reply
    /// answers only once released. A chunked reply names no length; a reply that stalls sends
    /// its headers and that many bytes of body, then waits for the release.
    /// </summary>
    public Reply On(string path, int status, string body, string contentType = "application/json", bool held = false,
        bool chunked = false, int? stallAfterBytes = null)
    {
        var reply = new Reply(status, body, contentType, held || stallAfterBytes is not null) { Chunked = chunked, StallAfterBytes = stallAfterBytes };
        _replies[path] = reply;
        return reply;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var reply in _replies.Values) reply.Release();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private async Task HandleAsync(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body);
        var body = await reader.ReadToEndAsync();
        var path = context.Request.Path.Value ?? "";
        if (path.StartsWith("/api", StringComparison.Ordinal)) path = path[4..];
        _requests.Enqueue(new Recorded(
            context.Request.Method, path, body, context.Request.ContentType,
            context.Request.Headers.ContainsKey("Authorization")));
        var reply = _replies.TryGetValue(path, out var r) ? r : NotFound;
        if (reply.StallAfterBytes is null) await reply.Gate;
        context.Response.StatusCode = reply.Status;
        if (reply.Body.Length > 0)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(reply.Body);
            context.Response.ContentType = reply.ContentType;
            if (!reply.Chunked) context.Response.ContentLength = bytes.Length;
            int first = Math.Min(bytes.Length, reply.StallAfterBytes ?? bytes.Length);
            await context.Response.Body.WriteAsync(bytes.AsMemory(0, first));
            if (reply.StallAfterBytes is not null)
            {
                await context.Response.Body.FlushAsync();
                await reply.Gate;
                await context.Response.Body.WriteAsync(bytes.AsMemory(first));
            }
        }
    }

    private static readonly Reply NotFound = new(404, """{"message":"Not found","error":true,"statusCode":404}""", "application/json", held: false);

    public sealed record Recorded(string Method, string Path, string Body, string? ContentType, bool HasAuthorization);

    public sealed class Reply
    {
        private readonly TaskCompletionSource _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Reply(int status, string body, string contentType, bool held)
        {
            Status = status;
            Body = body;
            ContentType = contentType;
            if (!held) _gate.TrySetResult();
        }

        public int Status { get; }

        public string Body { get; }

        public string ContentType { get; }

        public bool Chunked { get; init; }

        public int? StallAfterBytes { get; init; }

        internal Task Gate => _gate.Task;

        public void Release() => _gate.TrySetResult();
    }
}
