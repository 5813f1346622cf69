/*
 * Refuses any URL that is not http or https on this machine, by throwing ArgumentException.
 */
using System.Net;

namespace Lanternmoth.LoadTest;

/// <summary>The tool generates heavy traffic, so it only ever talks to this machine.</summary>
public static class LoopbackGuard
{
    public static void Require(Uri url)
    {
        if (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps)
        {
            throw new ArgumentException("the target must be an http or https address");
        }

        var host = url.IdnHost;
        var loopback = string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address));
        if (!loopback)
        {
            throw new ArgumentException("refusing a target that is not 127.0.0.1, [::1] or localhost");
        }
    }
}
