using Lanternmoth.Game;

namespace Lanternmoth.Testing;

/// <summary>
/// An advertising service a test drives. Initialisation completes in the next frame; loads wait
/// until <see cref="CompleteLoads"/> (or finish in the next frame with <see cref="AutoComplete"/>),
/// succeeding or failing as <see cref="FailLoads"/> says. Every callback is posted to the
/// runtime's main thread, as the real service does.
/// </summary>
public sealed class FakeRewardedAdService : IRewardedAdService
{
    private readonly SynchronizationContext _mainThread;
    private readonly List<Action<IRewardedAd?, AdError?>> _pending = new();
    private readonly List<FakeRewardedAd> _ads = new();

    public FakeRewardedAdService(SynchronizationContext mainThread) => _mainThread = mainThread;

    /// <summary>When true, every load fails with <see cref="LoadError"/>.</summary>
    public bool FailLoads { get; set; }

    public string LoadError { get; set; } = "No fill.";

    /// <summary>When true, loads finish in the next frame without waiting for <see cref="CompleteLoads"/>.</summary>
    public bool AutoComplete { get; set; }

    /// <summary>What the ads handed out answer to <see cref="IRewardedAd.CanShowAd"/>.</summary>
    public bool AdsCanShow { get; set; } = true;

    /// <summary>When false, showing an ad raises the failed-to-open event instead of opening it.</summary>
    public bool AdsOpen { get; set; } = true;

    public int Initializations { get; private set; }

    public int LoadsStarted { get; private set; }

    public List<string> AdUnitIds { get; } = new();

    public int PendingLoads => _pending.Count;

    /// <summary>Every ad handed out, oldest first.</summary>
    public IReadOnlyList<FakeRewardedAd> Ads => _ads;

    public FakeRewardedAd? LastAd => _ads.Count > 0 ? _ads[^1] : null;

    public void Initialize(Action onInitialized)
    {
        Initializations++;
        _mainThread.Post(_ => onInitialized(), null);
    }

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded)
    {
        LoadsStarted++;
        AdUnitIds.Add(adUnitId);
        _pending.Add(onLoaded);
        if (AutoComplete) CompleteLoads();
    }

    /// <summary>Finishes every load under way, in the order they started, in the next frame.</summary>
    public void CompleteLoads()
    {
        var done = _pending.ToArray();
        _pending.Clear();
        foreach (var callback in done)
        {
            if (FailLoads)
            {
                var error = new AdError(LoadError);
                _mainThread.Post(_ => callback(null, error), null);
                continue;
            }
            var ad = new FakeRewardedAd(this, _mainThread, _ads.Count + 1);
            _ads.Add(ad);
            _mainThread.Post(_ => callback(ad, null), null);
        }
    }
}
