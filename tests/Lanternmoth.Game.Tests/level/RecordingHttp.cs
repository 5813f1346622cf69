using Lanternmoth.Engine.Http;

namespace Lanternmoth.Game.Tests.level;

/// <summary>Records the requests the game starts and never answers them, so no upload ever lands.</summary>
internal sealed class RecordingHttp : IHttpFacility
{
    private readonly List<string> _uris = new();

    public IReadOnlyList<string> Uris => _uris;

    /// <summary>The form of every POST, in order.</summary>
    public List<(string Uri, FormBody Form)> Posts { get; } = new();

    public int Count(string pathEnd) => _uris.Count(u => u.EndsWith(pathEnd, StringComparison.Ordinal));

    public Task<HttpResult> GetAsync(string uri)
    {
        _uris.Add(uri);
        return new TaskCompletionSource<HttpResult>().Task;
    }

    public Task<HttpResult> PostFormAsync(string uri, FormBody form)
    {
        _uris.Add(uri);
        Posts.Add((uri, form));
        return new TaskCompletionSource<HttpResult>().Task;
    }
}
