using Lanternmoth.Engine;
using Lanternmoth.Game;

namespace Lanternmoth.Desktop;

/// <summary>
/// The desktop's rewarded ads: a full-screen "sponsored" card that the game draws itself (a level
/// or a tip, in the game's art). A load takes <see cref="DesktopAdSettings.LoadSeconds"/>, as a
/// network ad would; a shown card counts down <see cref="DesktopAdSettings.CountdownSeconds"/>,
/// then earns the reward and offers its close button; closing it sooner earns nothing.
/// </summary>
/// <remarks>
/// Its clocks run on the frames' unscaled time (it advances with the runtime's frame systems),
/// so a stopped game clock does not stop an ad and scripted runs see the same ad at the same
/// frame. Every callback is posted to the runtime's main thread and so runs in a later frame,
/// never inside the call that caused it.
/// </remarks>
public sealed class DesktopRewardedAdService : IRewardedAdService, IFrameSystem
{
    public const string SwitchedOffError = "Ads are switched off on this desktop (--ads off).";
    public const string NoFillError = "No ad to show: this desktop is set to fail every load (--ads fail).";

    private readonly Runtime _runtime;
    private readonly List<PendingLoad> _loads = new();
    private int _served;

    public DesktopRewardedAdService(Runtime runtime, DesktopAdSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        Settings = settings ?? new DesktopAdSettings();
    }

    public DesktopAdSettings Settings { get; }

    /// <summary>The card on screen, if any: one at a time.</summary>
    public DesktopRewardedAd? OnScreen { get; internal set; }

    internal Runtime Runtime => _runtime;

    public void Initialize(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        Post(onInitialized);
    }

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (!Settings.Enabled)
        {
            var off = new AdError(SwitchedOffError);
            Post(() => onLoaded(null, off));
            return;
        }
        _loads.Add(new PendingLoad(adUnitId, onLoaded, Settings.LoadSeconds));
    }

    public void Advance(float deltaTime, float unscaledDeltaTime)
    {
        for (int i = _loads.Count - 1; i >= 0; i--)
        {
            var load = _loads[i];
            load.Left -= unscaledDeltaTime;
            if (load.Left > 0f) continue;
            _loads.RemoveAt(i);
            Finish(load);
        }
        OnScreen?.Tick(unscaledDeltaTime);
    }

    internal void Post(Action action) => _runtime.MainThread.Post(static s => ((Action)s!)(), action);

    private void Finish(PendingLoad load)
    {
        if (Settings.FailLoads)
        {
            var error = new AdError(NoFillError);
            Post(() => load.OnLoaded(null, error));
            return;
        }
        var showcase = AdShowcase.All[_served % AdShowcase.All.Count];
        _served++;
        var ad = new DesktopRewardedAd(this, showcase, $"sponsored card {_served} for {load.AdUnitId}: {showcase.Heading}, \"{showcase.Title}\"");
        Post(() => load.OnLoaded(ad, null));
    }

    private sealed class PendingLoad(string adUnitId, Action<IRewardedAd?, AdError?> onLoaded, float seconds)
    {
        public string AdUnitId { get; } = adUnitId;
        public Action<IRewardedAd?, AdError?> OnLoaded { get; } = onLoaded;
        public float Left { get; set; } = seconds;
    }
}
