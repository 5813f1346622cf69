/*
 * Turns a layer's shape into a distance function that can be asked about one point at a time.
 * Outline builds the vertex list for polygonal shapes, and its result is passed, with the same
 * layer, to Evaluate for each point. Evaluate computes curved shapes and boxes straight from the
 * layer's size and sends the rest through Polygon. No state is kept between calls, so a layer
 * whose size, corner or points change needs a new outline.
 */
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Desktop.Rendering;

/// <summary>
/// Signed distances to the sprite primitives (negative inside), in the layer's own pixels with
/// the origin at the shape's centre and y up. Outlines are turned into vertex lists once per layer.
/// </summary>
public static class ShapeDistance
{
    /// <summary>The vertices a polygonal shape is drawn from (empty for curved shapes).</summary>
    public static Vector2[] Outline(SpriteLayer layer)
    {
        var half = layer.Size * 0.5f;
        float r = MathF.Min(half.X, half.Y);
        // Built-in outlines are shrunk by the corner because Evaluate subtracts it again, which
        // rounds the tips and restores the size: with r 20 and c 3 a star tip sits at 17, and the
        // edge lands at 20. Polygon vertices are taken as given, so there a corner grows the
        // shape.
        float c = layer.Corner;
        switch (layer.Shape)
        {
            case SpriteShape.Polygon:
                return layer.Vertices.ToArray();
            case SpriteShape.Star:
            {
                int n = Math.Max(2, layer.Points);
                var v = new Vector2[n * 2];
                float outer = MathF.Max(1f, r - c), inner = outer * layer.Inner;
                for (int i = 0; i < n * 2; i++)
                {
                    // Starts straight up and alternates tip and notch; 5 points give 10 vertices
                    // 36 degrees apart.
                    float a = MathF.PI / 2f + i * MathF.PI / n;
                    float rr = i % 2 == 0 ? outer : inner;
                    v[i] = new Vector2(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
                }
                return v;
            }
            case SpriteShape.SawBlade:
            {
                // Each tooth rises slowly and drops sharply, so the blade reads as turning one way.
                int n = Math.Max(3, layer.Points);
                var v = new Vector2[n * 2];
                float outer = MathF.Max(1f, r - c), inner = outer * layer.Inner;
                float step = MathF.Tau / n;
                for (int i = 0; i < n; i++)
                {
                    float a = i * step;
                    v[i * 2] = new Vector2(MathF.Cos(a) * inner, MathF.Sin(a) * inner);
                    // The tip sits 82% of the way through the tooth: with 12 teeth the step is 30
                    // degrees, so the edge climbs for 24.6 and falls in 5.4.
                    float b = a + step * 0.82f;
                    v[i * 2 + 1] = new Vector2(MathF.Cos(b) * outer, MathF.Sin(b) * outer);
                }
                return v;
            }
            case SpriteShape.Bucket:
            {
                float top = MathF.Max(1f, half.X - c), h = MathF.Max(1f, half.Y - c), bottom = top * layer.Inner;
                return new[] { new Vector2(-bottom, -h), new Vector2(bottom, -h), new Vector2(top, h), new Vector2(-top, h) };
            }
            case SpriteShape.Arrow:
            {
                float w = MathF.Max(1f, half.X - c), h = MathF.Max(1f, half.Y - c);
                // Capping the head at w keeps the neck at or right of the centre: w 20 and h 10
                // give a head of 11 and a neck at 9.
                float shaft = h * layer.Inner, head = MathF.Min(w, h * 1.1f);
                float neck = w - head;
                return new[]
                {
                    new Vector2(-w, -shaft), new Vector2(neck, -shaft), new Vector2(neck, -h), new Vector2(w, 0f),
                    new Vector2(neck, h), new Vector2(neck, shaft), new Vector2(-w, shaft),
                };
            }
            default:
                return Array.Empty<Vector2>();
        }
    }

    public static float Evaluate(SpriteLayer layer, Vector2[] outline, Vector2 p)
    {
        var half = layer.Size * 0.5f;
        switch (layer.Shape)
        {
            case SpriteShape.Circle:
                return p.Length() - MathF.Min(half.X, half.Y);
            case SpriteShape.Ellipse:
                return Ellipse(p, Vector2.Max(half, new Vector2(0.5f)));
            case SpriteShape.RoundedBox:
                return Box(p, half, MathF.Min(layer.Corner, MathF.Min(half.X, half.Y)));
            case SpriteShape.Capsule:
                return Box(p, half, MathF.Min(half.X, half.Y));
            case SpriteShape.Heart:
                return Heart(p, layer.Size);
            default:
                // Fewer than three vertices enclose no area, so the point counts as far outside.
                return outline.Length >= 3 ? Polygon(outline, p) - layer.Corner : float.MaxValue;
        }
    }

    public static float Box(Vector2 p, Vector2 half, float corner)
    {
        // Folds the point into one quadrant and measures from the box inset by the corner. With
        // half (10, 5) and corner 2, point (11, 7) gives q (3, 4), length 5, distance 3.
        var q = Vector2.Abs(p) - half + new Vector2(corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
    }

    private static float Ellipse(Vector2 p, Vector2 ab)
    {
        // A close approximation that stays exact on the outline, which is all antialiasing needs.
        float k0 = (p / ab).Length();
        float k1 = (p / (ab * ab)).Length();
        // At the centre both lengths are zero and the division below would yield NaN.
        if (k1 < 1e-6f) return -MathF.Min(ab.X, ab.Y);
        return k0 * (k0 - 1f) / k1;
    }

    public static float Polygon(Vector2[] v, Vector2 p)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        // Starting j at the last vertex includes the closing edge.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // The half-open height test counts a vertex shared by two edges once and skips
            // horizontal edges; each crossing to the right of p flips the sign, so either winding
            // works.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    private static float Heart(Vector2 p, Vector2 size)
    {
        // The unit heart spans 1.207 wide and 1.104 high with its tip at the origin.
        float k = MathF.Min(size.X / 1.207f, size.Y / 1.104f);
        // Mirrors the left half onto the right and lifts by half the unit height, which centres
        // the heart on the layer.
        var q = new Vector2(MathF.Abs(p.X) / k, p.Y / k + 0.552f);
        float d;
        if (q.Y + q.X > 1f)
        {
            d = (q - new Vector2(0.25f, 0.75f)).Length() - MathF.Sqrt(2f) / 4f;
        }
        else
        {
            float a = (q - new Vector2(0f, 1f)).LengthSquared();
            // Projects onto the straight side x = y, stopping at the tip; the other candidate is
            // the notch at (0, 1).
            float m = 0.5f * MathF.Max(q.X + q.Y, 0f);
            float b = (q - new Vector2(m, m)).LengthSquared();
            d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(q.X - q.Y);
        }
        return d * k;
    }
}
