namespace QuillonClient;

/// <summary>
/// The backend base addresses, settings of the build. Only the live one is used: every
/// endpoint address is <see cref="apiUrl"/> followed by its path.
/// </summary>
public static class HttpApiUri
{
    public const string DefaultTestUrl = "http://127.0.0.1:5081";
    public const string DefaultStagingUrl = "http://127.0.0.1:5082";
    public const string DefaultLiveUrl = "http://127.0.0.1:5080";

    private static readonly object Gate = new();
    private static string _liveUrl = DefaultLiveUrl;
    private static string? _apiUrl;

    public static string testUrl => DefaultTestUrl;

    public static string stgUrl => DefaultStagingUrl;

    public static string liveUrl
    {
        get
        {
            lock (Gate) return _liveUrl;
        }
    }

    /// <summary>
    /// <see cref="liveUrl"/> followed by "/api", formed once, at its first read, and fixed for the
    /// rest of the process, so no call can reach a different backend than the ones before it.
    /// </summary>
    public static string apiUrl
    {
        get
        {
            lock (Gate) return _apiUrl ??= _liveUrl.TrimEnd('/') + "/api";
        }
    }

    /// <summary>
    /// Replaces the live address (the program's --backend), before the first call forms
    /// <see cref="apiUrl"/>. Setting the address already in force is harmless.
    /// </summary>
    /// <exception cref="ArgumentException">Not an absolute http or https address.</exception>
    /// <exception cref="InvalidOperationException"><see cref="apiUrl"/> was already formed from another address.</exception>
    public static void UseLiveUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            throw new ArgumentException($"The backend address must be an absolute http or https address without query: '{url}'.", nameof(url));
        }
        var normalised = url.TrimEnd('/');
        lock (Gate)
        {
            if (_apiUrl is not null && _liveUrl != normalised)
                throw new InvalidOperationException("The backend address is fixed once the first call has used it.");
            _liveUrl = normalised;
        }
    }
}
