namespace Lanternmoth.Engine.Tweens;

/// <summary>A tween from a start value to an end value of one type: a position, a scale, an alpha, a number.</summary>
public abstract class ValueTween<T> : Tween where T : struct
{
    private bool _hasFrom;

    private protected ValueTween(TweenSystem system, object? target, T end, float duration)
        : base(system, target, duration)
    {
        EndValue = end;
    }

    public T StartValue { get; private set; }

    public T EndValue { get; }

    /// <summary>
    /// Sets the target to <paramref name="value"/> at once and runs from there instead of
    /// capturing the value found at the first update.
    /// </summary>
    public ValueTween<T> From(T value)
    {
        if (!IsActive) return this;
        _hasFrom = true;
        StartValue = value;
        if (TargetAlive) Write(value);
        return this;
    }

    private protected abstract T Read();

    private protected abstract void Write(T value);

    /// <summary>Unclamped interpolation, so overshooting eases overshoot the value too.</summary>
    private protected abstract T Interpolate(T from, T to, float t);

    private protected sealed override void Capture()
    {
        if (!_hasFrom) StartValue = Read();
    }

    private protected sealed override void Apply(float easedProgress) => Write(Interpolate(StartValue, EndValue, easedProgress));

    private protected sealed override void ApplyEnd() => Write(EndValue);
}
