namespace Lanternmoth.Game;

/// <summary>
/// The rewarded-video advertising service. Every callback it makes (initialisation done, a load
/// finished, and every event of the ads it hands out) runs on the runtime's main thread between
/// frames, never inside the call that started it, so the game's handlers can touch scene objects
/// and the store without a lock.
/// </summary>
public interface IRewardedAdService
{
    /// <summary>Prepares the service; <paramref name="onInitialized"/> runs once it is ready for loads.</summary>
    void Initialize(Action onInitialized);

    /// <summary>
    /// Asks for one rewarded ad. <paramref name="onLoaded"/> runs once, later, with the ad and no
    /// error, or with no ad and the error that says why.
    /// </summary>
    void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);
}
