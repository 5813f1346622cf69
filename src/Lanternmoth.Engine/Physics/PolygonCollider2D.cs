/*
 * Builds the physics shapes for an outline given as points: each point has the offset added and is
 * placed by origin, angle and scale, then the outline goes in whole or as convex pieces.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Lanternmoth.Engine;

/// <summary>A closed outline; concave outlines are split into convex pieces.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f) };

    internal override void CreateShapes(List<Shape> into, Vector2 origin, float angle, Vector2 scale)
    {
        // Fewer than three points enclose no area, so the collider adds no shape.
        if (points.Length < 3) return;
        var verts = new Vertices(points.Length);
        foreach (var p in points)
        {
            var w = Place(p + offset, origin, angle, scale);
            verts.Add(new AVec(w.X, w.Y));
        }
        // Points may run either way round; the convexity test and ear clipping below rely on
        // counter-clockwise order.
        if (!verts.IsCounterClockWise()) verts.Reverse();
        // A convex outline with too many vertices for one shape is also split.
        if (verts.IsConvex() && verts.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            into.Add(new PolygonShape(verts, 1f));
            return;
        }
        foreach (var part in Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Earclip))
            into.Add(new PolygonShape(part, 1f));
    }
}
