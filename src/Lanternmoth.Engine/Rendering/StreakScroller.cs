using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>
/// Slides its child sprites along its own x axis and wraps them at <see cref="length"/>, fading
/// each in and out along the way, so air from a fan or a current reads as moving.
/// </summary>
public sealed class StreakScroller : Behaviour
{
    public float length = 3.5f;

    /// <summary>World units per second along the object's x axis.</summary>
    public float speed = 2.6f;

    protected internal override void Update()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var p = child.LocalPosition;
            float x = p.X + speed * Time.DeltaTime;
            if (length > 0f) x -= MathF.Floor(x / length) * length;
            child.LocalPosition = new Vector3(x, p.Y, p.Z);
            if (child.GameObject.GetComponent<SpriteRenderer>() is { } sr)
                sr.color.a = length > 0f ? MathF.Sin(MathF.PI * Math.Clamp(x / length, 0f, 1f)) : 1f;
        }
    }
}
