namespace Lanternmoth.Game;

/// <summary>
/// One loaded rewarded ad. It can be shown once; its events run on the main thread between
/// frames, each in the order the ad's life gives them (opened, impression and paid, then the
/// reward if it was earned, then closed).
/// </summary>
public interface IRewardedAd
{
    /// <summary>Raised when the ad earns money for the game: the value in micros of the currency.</summary>
    event Action<AdValue>? Paid;

    event Action? ImpressionRecorded;

    event Action? Clicked;

    event Action? FullScreenContentOpened;

    event Action? FullScreenContentClosed;

    /// <summary>Raised instead of the opening when the ad could not go on screen.</summary>
    event Action<AdError>? FullScreenContentFailed;

    /// <summary>What the service said about the load, readable as text (for the log).</summary>
    string ResponseInfo { get; }

    /// <summary>Whether <see cref="Show"/> would put the ad on screen now.</summary>
    bool CanShowAd();

    /// <summary>
    /// Puts the ad on screen and returns at once. <paramref name="onUserEarnedReward"/> runs when
    /// the player has earned the reward, before the ad closes; an ad closed early never calls it.
    /// </summary>
    void Show(Action<AdReward> onUserEarnedReward);

    /// <summary>Releases the ad; an ad on screen is taken away without a reward.</summary>
    void Destroy();
}
