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
    /// time: while the clock stands still (the update popup), the bar does too.
    /// </summary>
    public IEnumerator FakeLoading()
    {
        float elapsed = 0f;
        while (true)
        {
            if (elapsed >= _duration)
            {
                var flow = CustomSceneManager.Instance;
                if (flow != null) flow.LoadSceneByIndex(0);
                yield break;
            }
            elapsed += Time.DeltaTime;
            if (_loadingBar != null) _loadingBar.FillAmount = MathX.Clamp01(elapsed / _duration);
            yield return null;
        }
    }
}
