using Lanternmoth.Engine;
using Lanternmoth.Engine.Http;
using Lanternmoth.Game;

namespace Lanternmoth.Desktop;

/// <summary>The desktop's implementations of the game's platform services, as the window and the headless runner use them.</summary>
public static class DesktopServices
{
    /// <summary>
    /// The device identifier and push token kept in <see cref="GameSettings.DataFolder"/>, the
    /// system's link opener, the shared HTTP client, the (silent) haptics and the sponsored rewarded ads. Also fixes the live
    /// backend address when <see cref="GameSettings.BackendUrl"/> is set; call it before anything
    /// reaches the backend.
    /// </summary>
    /// <exception cref="ArgumentException">The settings name no data folder, or a bad backend address.</exception>
    public static void Install(Runtime runtime, GameSettings settings, DesktopAdSettings? ads = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        if (string.IsNullOrWhiteSpace(settings.DataFolder))
            throw new ArgumentException("The desktop services need the data folder.", nameof(settings));
        GameServices.Install(
            runtime, settings,
            new DesktopDeviceInfo(settings.DataFolder, runtime.Log.Error),
            new DesktopPushService(runtime.MainThread, settings.DataFolder, runtime.Log.Error),
            new DesktopLinkOpener(runtime.Log),
            new HttpFacility(runtime.MainThread));
        runtime.Services.Set<IHaptics>(new DesktopHaptics());
        var rewardedAds = new DesktopRewardedAdService(runtime, ads);
        runtime.Services.Set<IRewardedAdService>(rewardedAds);
        runtime.AddFrameSystem(rewardedAds);
    }
}
