using Lanternmoth.Engine;
using Lanternmoth.Engine.Http;
using QuillonClient;

namespace Lanternmoth.Game;

/// <summary>
/// Hands the game's platform services to a runtime before its first scene loads. The game only
/// knows the interfaces: the program hands in its desktop implementations, tests and tools
/// their own.
/// </summary>
public static class GameServices
{
    /// <summary>
    /// Registers the given services on the runtime and makes <paramref name="http"/> the facility
    /// of the class-wide backend calls (one game runtime per process).
    /// </summary>
    public static void Install(Runtime runtime, GameSettings settings, IDeviceInfo device, IPushService push, ILinkOpener links, IHttpFacility http)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        if (!string.IsNullOrWhiteSpace(settings.BackendUrl)) HttpApiUri.UseLiveUrl(settings.BackendUrl);
        runtime.Services.Set(settings);
        runtime.Services.Set(device);
        runtime.Services.Set(push);
        runtime.Services.Set(links);
        runtime.Services.Set(http);
        HttpApi.Facility = http;
    }
}
