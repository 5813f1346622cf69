using System.Numerics;
using Lanternmoth.Engine.Tweens;

namespace Lanternmoth.Engine;

/// <summary>
/// Brings its panel in from below each time it is shown: from <see cref="distance"/> canvas
/// units under its place to its place, with a springy out-back ease, on unscaled time so a
/// paused game still shows its popups arriving.
/// </summary>
public sealed class UiSlideIn : Behaviour
{
    public const float DefaultDuration = 0.4f;

    public float duration = DefaultDuration;

    public float delay;

    public float distance = 600f;

    private Vector2? _home;

    protected internal override void OnEnable()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var home = _home ??= rt.anchoredPosition;
        Runtime.Tweens().Kill(rt);
        rt.anchoredPosition = home - new Vector2(0f, distance);
        var tween = Runtime.Tweens().MoveAnchored(rt, home, duration);
        tween.Ease = Ease.OutBack;
        tween.Delay = delay;
        tween.IgnoreTimeScale = true;
    }
}
