/*
 * Builds a rectangle from the size times the world scale, centred on the placed offset and turned
 * by the pose's angle.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Lanternmoth.Engine;

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    internal override void CreateShapes(List<Shape> into, Vector2 origin, float angle, Vector2 scale)
    {
        var c = Place(offset, origin, angle, scale);
        // Half extents: width 2 at scale -3 gives 3. The minimum keeps a zero size from collapsing
        // the polygon.
        float hx = MathF.Max(MathF.Abs(size.X * scale.X) * 0.5f, 0.001f);
        float hy = MathF.Max(MathF.Abs(size.Y * scale.Y) * 0.5f, 0.001f);
        var verts = PolygonTools.CreateRectangle(hx, hy, new nkast.Aether.Physics2D.Common.Vector2(c.X, c.Y), angle);
        into.Add(new PolygonShape(verts, 1f));
    }
}
