using Lanternmoth.Game;

namespace Lanternmoth.Desktop;

/// <summary>
/// One sponsored card of <see cref="DesktopRewardedAdService"/>. It is shown once: it opens
/// (opened, then an impression and a payment of 0 with no currency), counts down, earns its
/// reward and shows its close button; the corner button closes it at any time, earning nothing
/// before the count ends.
/// </summary>
public sealed class DesktopRewardedAd : IRewardedAd
{
    public const string RewardType = "Reward";

    private readonly DesktopRewardedAdService _service;
    private readonly AdShowcase _showcase;
    private SponsoredAdCard? _card;
    private Action<AdReward>? _onReward;
    private float _left;
    private bool _impressionSent;

    internal DesktopRewardedAd(DesktopRewardedAdService service, AdShowcase showcase, string responseInfo)
    {
        _service = service;
        _showcase = showcase;
        ResponseInfo = responseInfo;
    }

    public event Action<AdValue>? Paid;

    public event Action? ImpressionRecorded;

    public event Action? Clicked;

    public event Action? FullScreenContentOpened;

    public event Action? FullScreenContentClosed;

    public event Action<AdError>? FullScreenContentFailed;

    public string ResponseInfo { get; }

    public bool Shown { get; private set; }

    public bool Destroyed { get; private set; }

    /// <summary>Whether the countdown has run out and the reward was earned.</summary>
    public bool Earned { get; private set; }

    public bool OnScreen => _card is not null;

    /// <summary>Seconds left on the countdown.</summary>
    public float SecondsLeft => _left;

    public bool CanShowAd() => !Shown && !Destroyed && _service.OnScreen is null;

    public void Show(Action<AdReward> onUserEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(onUserEarnedReward);
        if (!CanShowAd())
        {
            var why = new AdError(Destroyed ? "The ad was destroyed." : Shown ? "The ad was already shown." : "Another ad is on screen.");
            Shown = true;
            _service.Post(() => FullScreenContentFailed?.Invoke(why));
            return;
        }
        Shown = true;
        _onReward = onUserEarnedReward;
        _left = Math.Max(0f, _service.Settings.CountdownSeconds);
        _card = SponsoredAdCard.Build(_service.Runtime, _showcase, _left, Close, () => _service.Post(() => Clicked?.Invoke()));
        _service.OnScreen = this;
        _service.Post(() => FullScreenContentOpened?.Invoke());
    }

    /// <summary>Closes the card as its close buttons do: with the reward if it was earned, without it before.</summary>
    public void Close()
    {
        if (_card is null) return;
        TakeDown();
        _service.Post(() => FullScreenContentClosed?.Invoke());
    }

    public void Destroy()
    {
        Destroyed = true;
        TakeDown();
    }

    internal void Tick(float seconds)
    {
        if (_card is null) return;
        if (!_impressionSent)
        {
            // The card has been on screen for a frame: it counts as seen.
            _impressionSent = true;
            _service.Post(() =>
            {
                ImpressionRecorded?.Invoke();
                Paid?.Invoke(new AdValue(0, ""));
            });
        }
        if (Earned) return;
        _left = Math.Max(0f, _left - seconds);
        _card.ShowSecondsLeft(_left);
        if (_left > 0f) return;
        Earned = true;
        _card.ShowEarned();
        var reward = _onReward;
        _onReward = null;
        if (reward is not null) _service.Post(() => reward(new AdReward(RewardType, 1)));
    }

    private void TakeDown()
    {
        _onReward = null;
        if (_card is null) return;
        _card.Remove();
        _card = null;
        if (ReferenceEquals(_service.OnScreen, this)) _service.OnScreen = null;
    }
}
