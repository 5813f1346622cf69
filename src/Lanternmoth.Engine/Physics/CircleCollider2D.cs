using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Lanternmoth.Engine;

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    internal override void CreateShapes(List<Shape> into, Vector2 origin, float angle, Vector2 scale)
    {
        var c = Place(offset, origin, angle, scale);
        float r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        into.Add(new CircleShape(MathF.Max(r, 0.001f), 1f) { Position = new AVec(c.X, c.Y) });
    }
}
