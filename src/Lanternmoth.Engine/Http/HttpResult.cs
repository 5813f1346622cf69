namespace Lanternmoth.Engine.Http;

/// <summary>
/// What one HTTP exchange produced. A status of 0 with an empty body means no answer came
/// (no network, host not found, connection refused, a transfer cut off, too slow or too large); it is a failure,
/// not an HTTP error page.
/// </summary>
/// <param name="StatusCode">The HTTP status, or 0 when no complete answer came.</param>
/// <param name="Text">The body decoded as text; empty when there was none.</param>
/// <param name="ErrorText">Why the exchange failed, for logs; empty for a 2xx answer.</param>
public sealed record HttpResult(int StatusCode, string Text, string ErrorText)
{
    public bool GotAnswer => StatusCode != 0;

    public static HttpResult NoAnswer(string errorText) => new(0, "", errorText);
}
