/*
 * Interpolates one animated property between timed keys; the constructor rejects empty or
 * unordered lists and copies the keys, and Sample and EndTime rely on both without checking again.
 */
using System.Numerics;
using Lanternmoth.Engine.Tweens;

namespace Lanternmoth.Engine.Animation;

/// <summary>One property's keys over a clip's time, in time order.</summary>
public sealed class AnimationTrack
{
    private readonly AnimationKey[] _keys;

    public AnimationTrack(AnimationProperty property, IReadOnlyList<AnimationKey> keys)
    {
        if (keys.Count == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        Property = property;
        _keys = new AnimationKey[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            // Equal times pass, which allows a jump: with keys at 0, 1 and 1, Sample(1) gives the
            // last key's value.
            if (i > 0 && keys[i].Time < keys[i - 1].Time) throw new ArgumentException("Keys must be in time order.", nameof(keys));
            _keys[i] = keys[i];
        }
    }

    public AnimationProperty Property { get; }

    public ReadOnlySpan<AnimationKey> Keys => _keys;

    public float EndTime => _keys[^1].Time;

    /// <summary>The value at a time: held before the first key and after the last, eased between keys.</summary>
    public Vector4 Sample(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time >= keys[i].Time) continue;
            var a = keys[i - 1];
            // Here a.Time <= time < keys[i].Time, so the span is above zero even among equal keys.
            // With keys at 1 and 3, time 1.5 hands 0.25 to the earlier key's ease.
            float span = keys[i].Time - a.Time;
            float t = Eases.Evaluate(a.Ease == Ease.Unset ? Ease.Linear : a.Ease, (time - a.Time) / span);
            return a.Value + (keys[i].Value - a.Value) * t;
        }
        return keys[^1].Value;
    }
}
