/*
 * Builds a circle for the physics world, and can also reshape a kept circle fixture in place when
 * a pooled object is reused.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Lanternmoth.Engine;

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    private protected override bool ReuseShape(Collider2D snapshot)
    {
        radius = ((CircleCollider2D)snapshot).radius;
        return true;
    }

    internal override void CreateShapes(List<Shape> into, Vector2 origin, float angle, Vector2 scale)
    {
        var c = Place(offset, origin, angle, scale);
        // A circle cannot stretch, so the larger axis scale wins: radius 0.5 at scale (1, -3)
        // gives 1.5.
        float r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        into.Add(new CircleShape(MathF.Max(r, 0.001f), 1f) { Position = new AVec(c.X, c.Y) });
    }

    /// <summary>
    /// Must give the same centre, radius and density as CreateShapes. Anything but a single circle
    /// fixture returns false before the shape is touched.
    /// </summary>
    internal override bool ReshapeKept(List<Fixture> kept, Vector2 origin, float angle, Vector2 scale)
    {
        if (kept.Count != 1 || kept[0].Shape is not CircleShape circle) return false;
        var c = Place(offset, origin, angle, scale);
        float r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        // The density a new shape starts with, so its mass is worked out from the same figures.
        circle.Density = 1f;
        circle.Radius = MathF.Max(r, 0.001f);
        circle.Position = new AVec(c.X, c.Y);
        return true;
    }
}
