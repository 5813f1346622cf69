namespace Lanternmoth.Engine.Tweens;

/// <summary>
/// The fluent settings of a tween. They are extensions so that a chain keeps the tween's own
/// type: <c>tweens.Fade(image, 1f, 0.3f).From(0f).SetEase(Ease.OutBack).OnComplete(done)</c>.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = MathF.Max(0f, seconds);
        return tween;
    }

    /// <summary>Replaces the completion callback (there is one per tween).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.Completed = callback;
        return tween;
    }

    public static T SetIgnoreTimeScale<T>(this T tween, bool ignore = true) where T : Tween
    {
        tween.IgnoreTimeScale = ignore;
        return tween;
    }
}
