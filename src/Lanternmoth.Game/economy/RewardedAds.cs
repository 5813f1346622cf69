using System.Globalization;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The one component that talks to the advertising service: it initialises it, keeps one
/// rewarded ad loaded, shows it on request and, when the ad reports the reward earned, grants
/// what the requester named by its reward kind. Every grant goes into the store and is flushed
/// at once.
/// </summary>
/// <remarks>
/// The ad slot is not initialised, loading, empty (the last load failed), ready or showing. A
/// show with no ready ad tells the player (the not-available popup) and starts a new load; a load
/// is started after every close and every failure to open, never retried by itself. The popups
/// it shows are the level's life purchase component's. A level reload (the life reward) destroys
/// this component while its ad is still on screen: the ad is left to close, and nothing of it
/// reaches the destroyed component.
/// </remarks>
public sealed class RewardedAds : Behaviour
{
    public const int LifeReward = 1;
    public const int CoinsReward = 2;
    public const int SkillsReward = 3;
    public const int HintReward = 4;
    public const int PathPredictionReward = 5;
    public const int DestroyerReward = 6;

    /// <summary>Coins a watched ad brings (reward kind 2).</summary>
    public const int RewardCoins = 100;

    public static RewardedAds? instance;

    private IRewardedAd? _rewardedAd;
    private string _adUnitId = GameSettings.DefaultRewardedAdUnitId;
    private IRewardedAdService? _service;
    private bool _showing;

    /// <summary>Whether an ad is loaded and waiting to be shown.</summary>
    public bool HasAd => _rewardedAd is not null;

    public string AdUnitId => _adUnitId;

    /// <summary>An ad this component showed is on screen: from the show until it closes or fails to open.</summary>
    public bool IsShowing => _showing;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        var settings = Runtime.Services.Find<GameSettings>();
        if (settings is not null && !string.IsNullOrWhiteSpace(settings.RewardedAdUnitId)) _adUnitId = settings.RewardedAdUnitId;
    }

    protected override void Start()
    {
        _service = Runtime.Services.Find<IRewardedAdService>();
        if (_service is null)
        {
            Log.Info("Rewarded ads are off: this runtime has no advertising service.");
            return;
        }
        _service.Initialize(() =>
        {
            if (IsDestroyed) return;
            Log.Info("The advertising SDK is initialised.");
            LoadRewardedAd();
        });
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        // An ad on screen finishes on its own (the level reload of the life reward comes before
        // the close); one still waiting is given back.
        if (_rewardedAd is not null && !_showing) _rewardedAd.Destroy();
        _rewardedAd = null;
    }

    public void LoadRewardedAd()
    {
        if (_rewardedAd is not null)
        {
            _rewardedAd.Destroy();
            _rewardedAd = null;
        }
        _showing = false;
        Log.Info("Loading the rewarded ad.");
        if (_service is null)
        {
            Log.Error("Rewarded ad failed to load an ad with error : this runtime has no advertising service.");
            return;
        }
        _service.LoadRewardedAd(_adUnitId, AdRequest.Default, OnLoaded);
    }

    public void ShowRewardedAd(int i)
    {
        int kind = i;
        var popups = BuyLifeManager.instance;
        SetActive(popups?.adLoadingPopup, true);
        var ad = _rewardedAd;
        if (ad is not null && ad.CanShowAd())
        {
            _showing = true;
            // The level stands still while the player watches, as it does behind the pause card.
            Runtime.FindFirst<PauseMenu>()?.HoldForVideo();
            ad.Show(reward => OnRewardEarned(kind, reward));
            return;
        }
        SetActive(popups?.adLoadingPopup, false);
        SetActive(popups?.notAvailablePopup, true);
        LoadRewardedAd();
    }

    private void OnLoaded(IRewardedAd? ad, AdError? error)
    {
        if (IsDestroyed)
        {
            ad?.Destroy();
            return;
        }
        if (ad is null || error is not null)
        {
            Log.Error("Rewarded ad failed to load an ad with error : " + (error?.Message ?? "no ad came back."));
            ad?.Destroy();
            return;
        }
        Log.Info("Rewarded ad loaded with response : " + ad.ResponseInfo);
        // A second load started while the first was under way: the one that finishes last is kept.
        if (_rewardedAd is not null && !ReferenceEquals(_rewardedAd, ad) && !_showing) _rewardedAd.Destroy();
        _rewardedAd = ad;
        RegisterReloadHandlers(ad);
        RegisterEventHandlers(ad);
    }

    private void RegisterReloadHandlers(IRewardedAd ad)
    {
        ad.FullScreenContentClosed += () =>
        {
            if (IsDestroyed) { ad.Destroy(); return; }
            Log.Info("Rewarded Ad full screen content closed.");
            ReleaseLevel();
            LoadRewardedAd();
        };
        ad.FullScreenContentFailed += error =>
        {
            if (IsDestroyed) { ad.Destroy(); return; }
            Log.Error("Rewarded ad failed to open full screen content with error : " + error.Message);
            ReleaseLevel();
            LoadRewardedAd();
        };
    }

    private void RegisterEventHandlers(IRewardedAd ad)
    {
        ad.Paid += value =>
        {
            if (!IsDestroyed) Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded ad paid {0} {1}.", value.Value, value.CurrencyCode));
        };
        ad.ImpressionRecorded += () =>
        {
            if (!IsDestroyed) Log.Info("Rewarded ad recorded an impression.");
        };
        ad.Clicked += () =>
        {
            if (!IsDestroyed) Log.Info("Rewarded ad was clicked.");
        };
        ad.FullScreenContentOpened += () =>
        {
            if (!IsDestroyed) Log.Info("Rewarded ad full screen content opened.");
        };
        ad.FullScreenContentClosed += () =>
        {
            if (!IsDestroyed) Log.Info("Rewarded ad full screen content closed.");
        };
        ad.FullScreenContentFailed += error =>
        {
            if (!IsDestroyed) Log.Error("Rewarded ad failed to open full screen content with error : " + error.Message);
        };
    }

    private void OnRewardEarned(int kind, AdReward reward)
    {
        if (IsDestroyed) return;
        Log.Info("Showing ad");
        SetActive(BuyLifeManager.instance?.adLoadingPopup, false);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
        if (!Grant(kind)) return;
        Log.Info("Reward Given for watching ad");
    }

    /// <summary>Grants one reward kind; false when a stored skill count could not be read (nothing is written then).</summary>
    private bool Grant(int kind)
    {
        var prefs = Runtime.Prefs;
        switch (kind)
        {
            case LifeReward:
                prefs.SetInt(StoreKeys.Life, prefs.GetInt(StoreKeys.Life) + 1);
                CustomSceneManager.Instance?.ReloadCurrentScene();
                prefs.Flush();
                return true;
            case CoinsReward:
                int coins = prefs.GetInt(StoreKeys.Gems) + RewardCoins;
                CoinLabel.Show(coins);
                prefs.SetInt(StoreKeys.Gems, coins);
                prefs.Flush();
                return true;
            case SkillsReward:
                if (!SkillCount.TryRead(prefs, StoreKeys.Hints, Log, out int hints)
                    || !SkillCount.TryRead(prefs, StoreKeys.Destroyers, Log, out int destroyers)
                    || !SkillCount.TryRead(prefs, StoreKeys.PathPredictions, Log, out int paths))
                    return false;
                Log.Info("Skills given by watching ad");
                SkillCount.Write(prefs, StoreKeys.Hints, hints + 1);
                SkillCount.Write(prefs, StoreKeys.Destroyers, destroyers + 1);
                SkillCount.Write(prefs, StoreKeys.PathPredictions, paths + 1);
                prefs.Flush();
                return true;
            case HintReward:
                return GrantOne(StoreKeys.Hints, "Hint given by watching ad");
            case PathPredictionReward:
                return GrantOne(StoreKeys.PathPredictions, "Magic Vision given by watching ad");
            case DestroyerReward:
                return GrantOne(StoreKeys.Destroyers, "Destroyer given by watching ad");
            default:
                return true;
        }
    }

    private bool GrantOne(string key, string line)
    {
        var prefs = Runtime.Prefs;
        if (!SkillCount.TryRead(prefs, key, Log, out int count)) return false;
        Log.Info(line);
        SkillCount.Write(prefs, key, count + 1);
        prefs.Flush();
        return true;
    }

    private void ReleaseLevel() => Runtime.FindFirst<PauseMenu>()?.ReleaseVideo();

    private static void SetActive(GameObject? target, bool active)
    {
        if (target != null) target.SetActive(active);
    }
}
