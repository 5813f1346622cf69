using System.Numerics;

namespace Lanternmoth.Engine.Tweens;

/// <summary>
/// Shakes a transform's local rotation about z through a path of points decided when the tween
/// is made, then comes to rest on the rotation it started from.
/// </summary>
internal sealed class RotationShakeTween : Tween
{
    private readonly Transform _transform;
    private readonly float[] _points;
    private Quaternion _start;

    public RotationShakeTween(TweenSystem system, Transform transform, float duration, float strength, int vibrato,
        float randomness, bool fadeOut, Random random)
        : base(system, transform, duration)
    {
        _transform = transform;
        _points = MakePoints(duration, strength, vibrato, randomness, fadeOut, random);
    }

    /// <summary>The z offsets in degrees of the path's points; the last is always 0 (the start rotation).</summary>
    internal ReadOnlySpan<float> Points => _points;

    /// <summary>
    /// n = max(2, ⌊vibrato × duration⌋) points. Each direction is the previous one − 180° ± up to
    /// <paramref name="randomness"/>, so the shake swings back and forth; the offset about z is the
    /// point's magnitude times the cosine of its direction. Fading, the magnitude falls by
    /// strength / n per point. Our choice for the first direction: 0° or 180° (± randomness), so
    /// that without randomness the first swing has the full strength rather than a random share.
    /// </summary>
    internal static float[] MakePoints(float duration, float strength, int vibrato, float randomness, bool fadeOut, Random random)
    {
        int n = Math.Max(2, (int)(vibrato * duration));
        var points = new float[n];
        float step = strength / n;
        float direction = random.Next(2) == 0 ? 0f : 180f;
        for (int i = 0; i < n - 1; i++)
        {
            float jitter = (random.NextSingle() * 2f - 1f) * randomness;
            direction = i == 0 ? direction + jitter : direction - 180f + jitter;
            float magnitude = fadeOut ? strength - step * i : strength;
            points[i] = magnitude * MathF.Cos(direction * MathX.Deg2Rad);
        }
        points[n - 1] = 0f;
        return points;
    }

    private protected override void Capture() => _start = _transform.LocalRotation;

    /// <summary>Equal time per point, straight lines between them; the ease bends time along the whole path.</summary>
    private protected override void Apply(float easedProgress)
    {
        float s = Math.Clamp(easedProgress, 0f, 1f) * _points.Length;
        int k = Math.Min((int)s, _points.Length - 1);
        float from = k == 0 ? 0f : _points[k - 1];
        float offset = from + (_points[k] - from) * (s - k);
        _transform.LocalRotation = _start * MathX.FromZ(offset);
    }

    private protected override void ApplyEnd() => _transform.LocalRotation = _start;
}
