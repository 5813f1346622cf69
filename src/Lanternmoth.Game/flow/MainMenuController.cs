using System.Collections;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The boot screen's loading bar: it fills over a fixed span of game time, waiting for
/// nothing, then hands over to the scene flow, which loads the level the player has reached.
/// </summary>
public sealed class MainMenuController : Behaviour
{
    public const float DefaultDuration = 3f;

    /// <summary>A filled image; its fill amount shows the progress.</summary>
    public Image? _loadingBar;

    public float _duration = DefaultDuration;

    protected override void Start() => StartCoroutine(FakeLoading());

    /// <summary>
    /// Checks before it adds, so the load comes on the frame after the bar is full. Scaled
    /// time: while the clock stands still (the update popup), the bar does too. The elapsed
    /// time is summed in double and compared within the engine's wait tolerance, so a 3 s bar
    /// at 60 fps is full after frame 180 and loads in frame 181, not a frame later.
    /// </summary>
    public IEnumerator FakeLoading()
    {
        double elapsed = 0.0;
        while (true)
        {
            if (GameTime.HasElapsed(elapsed, _duration))
            {
                var flow = CustomSceneManager.Instance;
                if (flow != null) flow.LoadSceneByIndex(0);
                yield break;
            }
            elapsed += Time.DeltaTimeAsDouble;
            if (_loadingBar != null) _loadingBar.FillAmount = MathX.Clamp01((float)(elapsed / _duration));
            yield return null;
        }
    }
}
