/*
 * Copies colour keys into parallel time and colour arrays once, then blends the two keys around a
 * given time, holding the end colours outside them.
 */
using System.Numerics;

namespace Lanternmoth.Engine.Particles;

/// <summary>Colours (x red, y green, z blue, w alpha, 0..1) at points of a particle's life 0..1, linear between.</summary>
public sealed class ColorGradient
{
    private readonly float[] _times;
    private readonly Vector4[] _colors;

    public ColorGradient(IReadOnlyList<(float Time, Vector4 Color)> keys)
    {
        if (keys.Count == 0) throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        _times = new float[keys.Count];
        _colors = new Vector4[keys.Count];
        for (int i = 0; i < keys.Count; i++)
        {
            // Equal times pass and make a hard step, where the later key wins unless the time is
            // the first key's.
            if (i > 0 && keys[i].Time < keys[i - 1].Time) throw new ArgumentException("Keys must be in time order.", nameof(keys));
            _times[i] = keys[i].Time;
            _colors[i] = keys[i].Color;
        }
    }

    public static ColorGradient White { get; } = new(new[] { (0f, Vector4.One) });

    public int KeyCount => _times.Length;

    public Vector4 Evaluate(float t)
    {
        if (t <= _times[0]) return _colors[0];
        for (int i = 1; i < _times.Length; i++)
        {
            if (t >= _times[i]) continue;
            // The checks above leave t at or past key i - 1 and before key i, so the divisor is
            // above zero.
            float u = (t - _times[i - 1]) / (_times[i] - _times[i - 1]);
            return Vector4.Lerp(_colors[i - 1], _colors[i], u);
        }
        return _colors[^1];
    }
}
