/*
 * Tweens a number reached only through two delegates: the base class reads the getter when the
 * delay ends, unless From gave a start, and writes through the setter.
 */
namespace Lanternmoth.Engine.Tweens;

internal sealed class FloatTween : ValueTween<float>
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;

    public FloatTween(TweenSystem system, object? target, Func<float> getter, Action<float> setter, float end, float duration)
        : base(system, target, end, duration)
    {
        _getter = getter;
        _setter = setter;
    }

    private protected override float Read() => _getter();

    private protected override void Write(float value) => _setter(value);

    /// <summary>
    /// Unclamped: from 0 to 10, an eased t of 1.1 gives 11.
    /// </summary>
    private protected override float Interpolate(float from, float to, float t) => from + (to - from) * t;
}
