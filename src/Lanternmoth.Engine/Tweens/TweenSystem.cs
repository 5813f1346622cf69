using System.Numerics;

namespace Lanternmoth.Engine.Tweens;

/// <summary>
/// Makes and runs a runtime's tweens. The runtime advances it after routines, on the frame's
/// scaled delta, so tweens freeze at time scale 0. Tweens run in the order they were made: when
/// two drive the same value, the later one's write is the one that stays.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<Tween> _tweens = new();

    public TweenSystem(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>Tweens made and not yet over.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].IsActive) n++;
            return n;
        }
    }

    /// <summary>Moves the transform's world position.</summary>
    public ValueTween<Vector3> Move(Transform transform, Vector3 to, float duration) =>
        Add(new TransformPositionTween(this, transform, to, duration, local: false));

    public ValueTween<Vector3> MoveLocal(Transform transform, Vector3 to, float duration) =>
        Add(new TransformPositionTween(this, transform, to, duration, local: true));

    /// <summary>Moves a UI widget's anchored position.</summary>
    public ValueTween<Vector2> MoveAnchored(IAnchoredMovable widget, Vector2 to, float duration) =>
        Add(new AnchoredMoveTween(this, widget, to, duration));

    public ValueTween<float> Fade(IFadeable target, float to, float duration) =>
        Add(new FadeTween(this, target, to, duration));

    /// <summary>Changes the transform's local scale.</summary>
    public ValueTween<Vector3> Scale(Transform transform, Vector3 to, float duration) =>
        Add(new TransformScaleTween(this, transform, to, duration));

    public ValueTween<Vector3> Scale(Transform transform, float to, float duration) =>
        Scale(transform, new Vector3(to), duration);

    /// <summary>
    /// Drives any number through its getter and setter. Give a <paramref name="target"/> to be
    /// able to kill the tween by it, and to have it stop when that engine object is destroyed.
    /// </summary>
    public ValueTween<float> To(Func<float> getter, Action<float> setter, float to, float duration, object? target = null) =>
        Add(new FloatTween(this, target, getter, setter, to, duration));

    /// <summary>
    /// Shakes the transform's local rotation about z (degrees) and brings it back to where it
    /// started. The path comes from the runtime's seeded random, so runs repeat.
    /// </summary>
    public Tween ShakeRotation(Transform transform, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Add(new RotationShakeTween(this, transform, duration, strength, vibrato, randomness, fadeOut, Runtime.Random));

    /// <summary>
    /// Kills every tween on the target (an engine object given as a game object also covers the
    /// tweens on its components). Returns how many were killed.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !Matches(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Kill(complete);
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].IsActive && Matches(_tweens[i].Target, target)) return true;
        return false;
    }

    public void Advance(float deltaTime, float unscaledDeltaTime)
    {
        // Tweens made by a callback during this pass start in the next frame.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++) _tweens[i].Advance(deltaTime, unscaledDeltaTime);
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive) _tweens[kept++] = t;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    private T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    private static bool Matches(object? tweenTarget, object target)
    {
        if (ReferenceEquals(tweenTarget, target)) return true;
        return target is GameObject go && tweenTarget is Component c && !c.IsDestroyed && ReferenceEquals(c.GameObject, go);
    }
}
