using Lanternmoth.Engine.Http;

namespace Lanternmoth.Game.Tests.level;

/// <summary>Records the requests the game starts and never answers them, so no upload ever lands.</summary>
internal sealed class RecordingHttp : IHttpFacility
{
    private readonly List<string> _uris = new();

    public IReadOnlyList<string> Uris => _uris;

    public int Count(string pathEnd) => _uris.Count(u => u.EndsWith(pathEnd, StringComparison.Ordinal));

    public Task<HttpResult> GetAsync(string uri)
    {
        _uris.Add(uri);
        return new TaskCompletionSource<HttpResult>().Task;
    }

    public Task<HttpResult> PostFormAsync(string uri, FormBody form)
    {
        _uris.Add(uri);
        return new TaskCompletionSource<HttpResult>().Task;
    }
}
