namespace Lanternmoth.Engine.Tweens;

/// <summary>
/// One running change of a value over time. A tween waits out its delay, captures its start
/// value at its first update after that (unless a start was given with <c>From</c>), follows its
/// ease and ends exactly on its end value, then calls its completion callback once. A tween
/// whose target has been destroyed stops silently, without the callback.
/// </summary>
/// <remarks>Configure with the fluent calls of <see cref="TweenSettings"/>; they keep the tween's own type.</remarks>
public abstract class Tween
{
    private double _clock;
    private bool _started;

    private protected Tween(TweenSystem system, object? target, float duration)
    {
        Owner = system;
        Target = target;
        Duration = MathF.Max(0f, duration);
    }

    internal TweenSystem Owner { get; }

    /// <summary>What the tween drives; <see cref="TweenSystem.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; }

    public float Duration { get; }

    /// <summary>Seconds to wait before the tween starts; its start value is taken when the wait is over.</summary>
    public float Delay { get; set; }

    /// <summary><see cref="Ease.Unset"/> means <see cref="Eases.Default"/>.</summary>
    public Ease Ease { get; set; }

    /// <summary>Runs on unscaled time, for a menu that must move while the game is frozen.</summary>
    public bool IgnoreTimeScale { get; set; }

    public Action? Completed { get; set; }

    /// <summary>Seconds run since the delay ended (0 until then), at most <see cref="Duration"/>.</summary>
    public float Elapsed => (float)Math.Clamp(_clock - Delay, 0.0, Duration);

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>
    /// Stops the tween where it is. With <paramref name="complete"/> it first jumps to its end
    /// value and runs its completion callback.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && TargetAlive)
        {
            if (!_started) Start();
            Finish();
            return;
        }
        IsKilled = true;
    }

    /// <summary>Advances by the frame's delta; returns false once the tween is over.</summary>
    internal bool Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (!IsActive) return false;
        if (!TargetAlive)
        {
            IsKilled = true;
            return false;
        }
        _clock += IgnoreTimeScale ? unscaledDeltaTime : deltaTime;
        // Within the wait tolerance: a 0.1 s delay or duration ends on the frame that reaches it,
        // not a frame later for the float rounding of 0.1 or of the frame deltas.
        if (!GameTime.HasElapsed(_clock, Delay)) return true;
        if (!_started) Start();
        double run = _clock - Delay;
        if (GameTime.HasElapsed(run, Duration))
        {
            Finish();
            return false;
        }
        Apply(Eases.Evaluate(Ease, (float)(run / Duration)));
        return true;
    }

    /// <summary>Takes the start value from the target.</summary>
    private protected abstract void Capture();

    /// <summary>Writes the value at this eased progress (back and elastic eases go past 0..1).</summary>
    private protected abstract void Apply(float easedProgress);

    /// <summary>Writes the end value exactly.</summary>
    private protected abstract void ApplyEnd();

    /// <summary>Whether the target still lives; a destroyed engine object does not.</summary>
    private protected virtual bool TargetAlive => Target is not EngineObject o || EngineObject.IsAlive(o);

    private void Start()
    {
        _started = true;
        Capture();
    }

    private void Finish()
    {
        ApplyEnd();
        IsComplete = true;
        var done = Completed;
        if (done is null) return;
        try { done(); }
        catch (Exception e) { Owner.Runtime.Log.Exception(e); }
    }
}
