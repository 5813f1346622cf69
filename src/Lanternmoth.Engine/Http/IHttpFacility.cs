namespace Lanternmoth.Engine.Http;

/// <summary>
/// The runtime's way to the network. Every returned task completes on the main thread, in the
/// frame loop's pump, at the earliest in the frame after the transfer finished; it never
/// faults: a transfer that got no answer (or none in time, or one too large to take) completes
/// with status 0 and an empty body.
/// </summary>
public interface IHttpFacility
{
    Task<HttpResult> GetAsync(string uri);

    /// <summary>Posts the form as "application/x-www-form-urlencoded", fields in the order added.</summary>
    Task<HttpResult> PostFormAsync(string uri, FormBody form);
}
