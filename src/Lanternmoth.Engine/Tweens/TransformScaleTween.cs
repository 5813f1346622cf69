/*
 * Tweens a transform's local scale to a fixed end, with timing and start capture left to the base
 * class.
 */
using System.Numerics;

namespace Lanternmoth.Engine.Tweens;

internal sealed class TransformScaleTween : ValueTween<Vector3>
{
    private readonly Transform _transform;

    /// <summary>
    /// The transform is also passed as the target, which lets TweenSystem.Kill find this tween by
    /// it.
    /// </summary>
    public TransformScaleTween(TweenSystem system, Transform transform, Vector3 end, float duration)
        : base(system, transform, end, duration) => _transform = transform;

    private protected override Vector3 Read() => _transform.LocalScale;

    private protected override void Write(Vector3 value) => _transform.LocalScale = value;

    private protected override Vector3 Interpolate(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
}
