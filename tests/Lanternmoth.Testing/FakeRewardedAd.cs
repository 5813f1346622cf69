/*
 * Plays one ad's life for a test, from showing to reward and closing. State flags change at once
 * inside the call, while events and the reward go through the main-thread context and arrive
 * later. Whether the ad can show or opens is read from the owning service at the time of the call,
 * so a test can change it after the load. Show must open the ad before EarnReward is called.
 */
using Lanternmoth.Game;

namespace Lanternmoth.Testing;

/// <summary>
/// An ad of <see cref="FakeRewardedAdService"/>. Showing it opens it in the next frame (opened,
/// impression, paid 0); the test then earns the reward with <see cref="EarnReward"/> and closes it
/// with <see cref="Close"/>, each delivered in the next frame.
/// </summary>
public sealed class FakeRewardedAd : IRewardedAd
{
    private readonly FakeRewardedAdService _service;
    private readonly SynchronizationContext _mainThread;
    /// <summary>
    /// Set only while the ad is open: Show stores it on the opening path and Close clears it.
    /// </summary>
    private Action<AdReward>? _onReward;

    internal FakeRewardedAd(FakeRewardedAdService service, SynchronizationContext mainThread, int number)
    {
        _service = service;
        _mainThread = mainThread;
        ResponseInfo = $"fake ad {number}";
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

    public bool CanShowAd() => _service.AdsCanShow && !Shown && !Destroyed;

    public void Show(Action<AdReward> onUserEarnedReward)
    {
        // Set before the outcome is known, so an ad that fails to open also counts as used and
        // CanShowAd turns false.
        Shown = true;
        if (!_service.AdsOpen)
        {
            _mainThread.Post(_ => FullScreenContentFailed?.Invoke(new AdError("The ad could not open.")), null);
            return;
        }
        _onReward = onUserEarnedReward;
        _mainThread.Post(_ =>
        {
            FullScreenContentOpened?.Invoke();
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(new AdValue(0, ""));
        }, null);
    }

    public void EarnReward(string type = "Reward", double amount = 1)
    {
        // The callback is captured before posting, so a Close called straight afterwards does not
        // cancel a reward already earned.
        var reward = _onReward ?? throw new InvalidOperationException("The ad is not on screen.");
        _mainThread.Post(_ => reward(new AdReward(type, amount)), null);
    }

    public void Click() => _mainThread.Post(_ => Clicked?.Invoke(), null);

    public void Close()
    {
        _onReward = null;
        _mainThread.Post(_ => FullScreenContentClosed?.Invoke(), null);
    }

    public void Destroy() => Destroyed = true;
}
