/*
 * Changes an IFadeable's Alpha to an end value, supplying the read, write and blend steps for
 * ValueTween.
 */
namespace Lanternmoth.Engine.Tweens;

internal sealed class FadeTween : ValueTween<float>
{
    private readonly IFadeable _fadeable;

    public FadeTween(TweenSystem system, IFadeable fadeable, float end, float duration)
        : base(system, fadeable, end, duration) => _fadeable = fadeable;

    private protected override float Read() => _fadeable.Alpha;

    private protected override void Write(float value) => _fadeable.Alpha = value;

    /// <summary>
    /// Not clamped: from 0 to 1, t = 1.1 gives 1.1.
    /// </summary>
    private protected override float Interpolate(float from, float to, float t) => from + (to - from) * t;
}
