/*
 * Turns local points into a single edge or chain shape in the host body's frame, which
 * PhysicsWorld2D makes into a fixture.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Lanternmoth.Engine;

/// <summary>An open chain of segments; it has no inside, so it suits static outlines.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    public Vector2[] points = { new(-0.5f, 0f), new(0.5f, 0f) };

    internal override void CreateShapes(List<Shape> into, Vector2 origin, float angle, Vector2 scale)
    {
        // Fewer than two points form no segment, so nothing is added and no fixture results.
        if (points.Length < 2) return;
        var verts = new Vertices(points.Length);
        foreach (var p in points)
        {
            var w = Place(p + offset, origin, angle, scale);
            verts.Add(new AVec(w.X, w.Y));
        }
        if (verts.Count == 2)
        {
            into.Add(new EdgeShape(verts[0], verts[1]));
            return;
        }
        // False keeps the chain open: three points give two segments, none joining last to first.
        into.Add(new ChainShape(verts, false));
    }
}
