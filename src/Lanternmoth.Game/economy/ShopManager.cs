using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The shop's scene-level operations: the shop is its own scene, "Shop", loaded over the running
/// level and unloaded on close, and inside it a watched ad earns 100 coins. The level underneath
/// stays loaded and live: its ads component, its popups and its level controller serve the shop.
/// </summary>
public sealed class ShopManager : Behaviour
{
    public const string SceneName = "Shop";

    public void OpenShop() => CoinPurchase.OpenShop(Runtime);

    public void CloseShop() => Runtime.Scenes.UnloadScene(SceneName);

    /// <summary>
    /// Asks for the coin ad, then uploads progress at once: the upload reads the store now, so it
    /// carries the balance from before the reward, and the 100 coins go out with the next one.
    /// </summary>
    public void Get100CoinsByWatchingAd()
    {
        RewardedAds.instance?.ShowRewardedAd(RewardedAds.CoinsReward);
        var flow = CustomSceneManager.Instance;
        if (flow != null) _ = flow.SaveGameEarningsAsync(0);
    }
}
