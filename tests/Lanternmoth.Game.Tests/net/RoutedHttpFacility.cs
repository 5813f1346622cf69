using Lanternmoth.Engine.Http;
using QuillonClient;

namespace Lanternmoth.Game.Tests.net;

/// <summary>
/// The real HTTP facility with the game's live address swapped for the server a test names,
/// so the fixed address of the build can point at a loopback backend per test.
/// </summary>
public sealed class RoutedHttpFacility(HttpFacility inner) : IHttpFacility, IDisposable
{
    /// <summary>Replaces the game's api address ("http://host:port/api").</summary>
    public string TargetApiUrl { get; set; } = HttpApiUri.apiUrl;

    /// <summary>The endpoint paths of the game's calls, in the order they were started.</summary>
    public List<string> Started { get; } = new();

    public Task<HttpResult> GetAsync(string uri) => inner.GetAsync(Route(uri));

    public Task<HttpResult> PostFormAsync(string uri, FormBody form) => inner.PostFormAsync(Route(uri), form);

    public void Dispose() => inner.Dispose();

    private string Route(string uri)
    {
        if (!uri.StartsWith(HttpApiUri.apiUrl, StringComparison.Ordinal)) return uri;
        var path = uri[HttpApiUri.apiUrl.Length..];
        Started.Add(path);
        return TargetApiUrl + path;
    }
}
