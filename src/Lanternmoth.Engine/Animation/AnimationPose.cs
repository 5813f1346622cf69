using System.Numerics;

namespace Lanternmoth.Engine.Animation;

/// <summary>
/// The visual offsets an animator lays over its object's transform and colour. The renderer
/// applies them when drawing; the transform, and so any physics body, stays where it is.
/// </summary>
public struct AnimationPose : IEquatable<AnimationPose>
{
    /// <summary>Added to the local position along the object's own (rotated) axes, in its parent's units.</summary>
    public Vector2 Position;

    /// <summary>Multiplies the local scale.</summary>
    public Vector2 Scale;

    /// <summary>Degrees added to the local rotation about z.</summary>
    public float Rotation;

    /// <summary>Multiplies the drawn colour: x red, y green, z blue, w alpha, each 0..1.</summary>
    public Vector4 Color;

    /// <summary>No offset, unit scale, white.</summary>
    public static AnimationPose Identity => new() { Scale = Vector2.One, Color = Vector4.One };

    public static AnimationPose Lerp(in AnimationPose a, in AnimationPose b, float t) => new()
    {
        Position = Vector2.Lerp(a.Position, b.Position, t),
        Scale = Vector2.Lerp(a.Scale, b.Scale, t),
        Rotation = a.Rotation + (b.Rotation - a.Rotation) * t,
        Color = Vector4.Lerp(a.Color, b.Color, t),
    };

    public readonly bool Equals(AnimationPose other) =>
        Position == other.Position && Scale == other.Scale && Rotation == other.Rotation && Color == other.Color;

    public override readonly bool Equals(object? obj) => obj is AnimationPose p && Equals(p);

    public override readonly int GetHashCode() => HashCode.Combine(Position, Scale, Rotation, Color);

    public static bool operator ==(AnimationPose a, AnimationPose b) => a.Equals(b);

    public static bool operator !=(AnimationPose a, AnimationPose b) => !a.Equals(b);

    public override readonly string ToString() => $"pos {Position} scale {Scale} rot {Rotation} colour {Color}";
}
