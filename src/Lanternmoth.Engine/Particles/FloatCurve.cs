/*
 * Turns time-ordered keys into a lookup: the constructor checks and copies them, and Evaluate
 * scans for the first key later than t and interpolates from the one before.
 */
namespace Lanternmoth.Engine.Particles;

/// <summary>Values at points of a particle's life 0..1, linear between and held beyond the ends.</summary>
public sealed class FloatCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    public FloatCurve(IReadOnlyList<(float Time, float Value)> keys)
    {
        if (keys.Count == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _times = new float[keys.Count];
        _values = new float[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            if (i > 0 && keys[i].Time < keys[i - 1].Time) throw new ArgumentException("Keys must be in time order.", nameof(keys));
            _times[i] = keys[i].Time;
            _values[i] = keys[i].Value;
        }
    }

    /// <summary>
    /// A single key skips the loop in Evaluate, so every t gives 1.
    /// </summary>
    public static FloatCurve One { get; } = new(new[] { (0f, 1f) });

    public float Evaluate(float t)
    {
        if (t <= _times[0]) return _values[0];
        for (int i = 1; i < _times.Length; i++)
        {
            if (t >= _times[i]) continue;
            // Keys (0, 2) and (0.5, 6) at t 0.125 give u 0.25 and a value of 3.
            float u = (t - _times[i - 1]) / (_times[i] - _times[i - 1]);
            return _values[i - 1] + (_values[i] - _values[i - 1]) * u;
        }
        return _values[^1];
    }
}
