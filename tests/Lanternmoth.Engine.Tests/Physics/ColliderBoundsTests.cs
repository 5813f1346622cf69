/*
 * Builds one collider of each shape on a moved, turned and stretched object and compares its
 * Bounds with extents worked out by hand. Bounds is read without stepping the runtime, so it has
 * to reflect the transform right away.
 */
using System.Numerics;

namespace Lanternmoth.Engine.Tests.Physics;

public class ColliderBoundsTests
{
    /// <summary>
    /// The box is 2 × 1 and the scale makes it 4 × 1, so around (1, 2) it spans x from -1 to 3.
    /// Turned by 90 degrees, the long side lies along y, from 0 to 4.
    /// </summary>
    [Theory]
    // shape, turn in degrees, expected min and max; every object stands at (1, 2) with scale (2, 1)
    [InlineData("box", 0f, -1f, 1.5f, 3f, 2.5f)]
    [InlineData("box", 90f, 0.5f, 0f, 1.5f, 4f)]
    [InlineData("polygon", 0f, 0f, 1.5f, 2f, 2.5f)]
    [InlineData("edge", 0f, 0f, 2f, 2f, 2f)]
    [InlineData("circle", 0f, 0f, 1f, 2f, 3f)]
    public void Bounds_are_the_shape_itself_without_the_solver_skin(string shape, float turn, float minX, float minY, float maxX, float maxY)
    {
        var rt = new Runtime();
        var go = rt.CreateObject("Shape");
        go.Transform.Position = new Vector3(1f, 2f, 0f);
        go.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
        go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        Collider2D c = shape switch
        {
            "box" => go.AddComponent<BoxCollider2D>(),
            "polygon" => go.AddComponent<PolygonCollider2D>(),
            "edge" => go.AddComponent<EdgeCollider2D>(),
            _ => go.AddComponent<CircleCollider2D>(),
        };
        // Only the box gets a size. The other shapes are measured at their defaults.
        if (c is BoxCollider2D box) box.size = new Vector2(2f, 1f);
        // A circle takes the larger scale axis, so radius 0.5 becomes 1.
        var b = c.Bounds;
        Assert.Equal(minX, b.Min.X, 5);
        Assert.Equal(minY, b.Min.Y, 5);
        Assert.Equal(maxX, b.Max.X, 5);
        Assert.Equal(maxY, b.Max.Y, 5);
    }
}
