using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Sells one life, for coins or for a watched ad, from the life popup the level shows when no
/// life is left; a bought life takes effect through a reload of the level. It also owns the two
/// popups the ads component shows while an ad is prepared: the loading popup and the
/// not-available popup.
/// </summary>
public sealed class BuyLifeManager : Behaviour
{
    public const int DefaultPrice = 200;

    public static BuyLifeManager? instance;

    public int lifeCoinsAmount = DefaultPrice;
    public GameObject? notEnoughCoinsPopup;
    public GameObject? adLoadingPopup;
    public GameObject? notAvailablePopup;

    /// <summary>The coin offer's price label, filled from <see cref="lifeCoinsAmount"/> at start.</summary>
    public Text? priceText;

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    protected override void Start() => CoinPurchase.ShowPrice(priceText, lifeCoinsAmount);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void buyLifeWithCoins()
    {
        var balance = CoinPurchase.TryPay(Runtime, lifeCoinsAmount, notEnoughCoinsPopup);
        if (balance is not null)
        {
            var prefs = Runtime.Prefs;
            prefs.SetInt(StoreKeys.Life, prefs.GetInt(StoreKeys.Life) + 1);
            // The new life is read at the level's start, so the level starts again with it.
            CustomSceneManager.Instance?.ReloadCurrentScene();
        }
        CoinPurchase.Finish(Runtime, balance);
    }

    public void buyLifeByWatchingRewardedAd()
    {
        Log.Info("Watch Ad");
        RewardedAds.instance?.ShowRewardedAd(RewardedAds.LifeReward);
    }

    public void ReloadCurretnLevel() => CustomSceneManager.Instance?.ReloadCurrentScene();

    public void OpenShop() => CoinPurchase.OpenShop(Runtime);
}
