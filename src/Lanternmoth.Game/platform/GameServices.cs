using Lanternmoth.Engine;
using Lanternmoth.Engine.Http;
using QuillonClient;

namespace Lanternmoth.Game;

/// <summary>
/// Hands the game's platform services to a runtime before its first scene loads. The program
/// calls the desktop form once; tests and tools pass their own implementations.
/// </summary>
public static class GameServices
{
    /// <summary>
    /// The desktop services: the device identifier and push token kept in
    /// <see cref="GameSettings.DataFolder"/>, the system's link opener, the shared HTTP client.
    /// Also fixes the live backend address when <see cref="GameSettings.BackendUrl"/> is set; call
    /// it before anything reaches the backend.
    /// </summary>
    /// <exception cref="ArgumentException">The settings name no data folder, or a bad backend address.</exception>
    public static void Install(Runtime runtime, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        if (string.IsNullOrWhiteSpace(settings.DataFolder))
            throw new ArgumentException("The desktop services need the data folder.", nameof(settings));
        Install(
            runtime, settings,
            new DesktopDeviceInfo(settings.DataFolder),
            new DesktopPushService(runtime.MainThread, settings.DataFolder),
            new DesktopLinkOpener(runtime.Log),
            new HttpFacility(runtime.MainThread));
    }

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
