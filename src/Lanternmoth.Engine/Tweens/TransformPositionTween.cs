/*
 * Tweens a transform's position in world or local space, while the base class handles timing, the
 * start value and the exact end.
 */
using System.Numerics;

namespace Lanternmoth.Engine.Tweens;

internal sealed class TransformPositionTween : ValueTween<Vector3>
{
    private readonly Transform _transform;
    /// <summary>
    /// Fixed at construction so that Read and Write use the same space; mixing them would make a
    /// parented transform jump.
    /// </summary>
    private readonly bool _local;

    public TransformPositionTween(TweenSystem system, Transform transform, Vector3 end, float duration, bool local)
        : base(system, transform, end, duration)
    {
        _transform = transform;
        _local = local;
    }

    private protected override Vector3 Read() => _local ? _transform.LocalPosition : _transform.Position;

    private protected override void Write(Vector3 value)
    {
        if (_local) _transform.LocalPosition = value;
        else _transform.Position = value;
    }

    private protected override Vector3 Interpolate(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
}
