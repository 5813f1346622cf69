using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Sells skills from the skill popups: one hint, destroyer or path prediction, or one of each,
/// for coins or for a watched ad. Every coin offer of one component costs its
/// <see cref="lifeCoinsAmount"/>; a scene may hold one component per popup, each with its own
/// price, and a popup's buttons call the component they are bound to. A bought skill lands in
/// the store; the skills menu shows it from its next opening.
/// </summary>
/// <remarks>
/// The stored counts are read before any coin is taken: a count that is not a whole number
/// stops the purchase with nothing paid and nothing granted.
/// </remarks>
public sealed class BuySkillsManager : Behaviour
{
    public const int DefaultPrice = 200;

    public static BuySkillsManager? instance;

    public int lifeCoinsAmount = DefaultPrice;
    public GameObject? notEnoughCoinsPopup;

    /// <summary>The price labels of this component's coin offers, filled from <see cref="lifeCoinsAmount"/> at start.</summary>
    public Text?[] priceTexts = [];

    private static readonly string[] Bundle = [StoreKeys.Hints, StoreKeys.Destroyers, StoreKeys.PathPredictions];
    private readonly int[] _counts = new int[3];

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    protected override void Start()
    {
        foreach (var label in priceTexts) CoinPurchase.ShowPrice(label, lifeCoinsAmount);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void buySkillsWithCoins() => BuyWithCoins(Bundle);

    public void buyHintWithCoins() => BuyWithCoins([StoreKeys.Hints]);

    public void buyPathPredictionsWithCoins() => BuyWithCoins([StoreKeys.PathPredictions]);

    public void buyDestroyerWithCoins() => BuyWithCoins([StoreKeys.Destroyers]);

    public void buySkillsByWatchingRewardedAd() => WatchAd(RewardedAds.SkillsReward, true);

    // The hint offer alone asks for its ad without a log line.
    public void buyHintByWatchingRewardedAd() => WatchAd(RewardedAds.HintReward, false);

    public void buyPathPredictionByWatchingRewardedAd() => WatchAd(RewardedAds.PathPredictionReward, true);

    public void buyDestroyerByWatchingRewardedAd() => WatchAd(RewardedAds.DestroyerReward, true);

    public void ReloadCurretnLevel() => CustomSceneManager.Instance?.ReloadCurrentScene();

    public void OpenShop() => CoinPurchase.OpenShop(Runtime);

    private void BuyWithCoins(string[] keys)
    {
        var prefs = Runtime.Prefs;
        for (int k = 0; k < keys.Length; k++)
        {
            if (!SkillCount.TryRead(prefs, keys[k], Log, out _counts[k])) return;
        }
        var balance = CoinPurchase.TryPay(Runtime, lifeCoinsAmount, notEnoughCoinsPopup);
        if (balance is not null)
        {
            // Written in the order hints, destroyers, path predictions, as the keys are listed.
            for (int k = 0; k < keys.Length; k++) SkillCount.Write(prefs, keys[k], _counts[k] + 1);
            prefs.Flush();
        }
        CoinPurchase.Finish(Runtime, balance);
    }

    private void WatchAd(int kind, bool logged)
    {
        if (logged) Log.Info("Watch Ad");
        RewardedAds.instance?.ShowRewardedAd(kind);
    }
}
