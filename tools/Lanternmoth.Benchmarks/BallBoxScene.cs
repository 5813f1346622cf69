/*
 * Builds a box of four static walls filled with balls whose start and velocity depend only on
 * their index. The bare-world benchmark reads the same constants and formulas, so a change here
 * alters both scenes together. Build returns the runtime without stepping it.
 */
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Benchmarks;

/// <summary>Balls bouncing in a closed box, built the same way for our runtime and for a bare world.</summary>
public static class BallBoxScene
{
    public const float HalfWidth = 6f;
    public const float HalfHeight = 10f;
    public const float Radius = 0.2f;

    public static Vector2 BallStart(int i, int count)
    {
        // Rows of 24 a little more than a ball apart: up to 1,000 balls start inside the box.
        const int PerRow = 24;
        const float Spacing = 0.45f;
        // Ball 25 is column 1, row 1, so it starts at (-4.65, -8.65). The last column is at x =
        // 5.25, its ball's edge at 5.45, just short of the wall face at 5.5.
        return new Vector2(-HalfWidth + 0.9f + (i % PerRow) * Spacing, -HalfHeight + 0.9f + (i / PerRow) * Spacing);
    }

    /// <summary>
    /// No random source, so runs repeat exactly; each component stays within ±6.
    /// </summary>
    public static Vector2 BallVelocity(int i) => new(MathF.Cos(i * 1.7f) * 6f, MathF.Sin(i * 1.3f) * 6f);

    public static Runtime Build(int balls)
    {
        var rt = new Runtime();
        // Walls are 1 thick and centred on the half extents, so inner faces lie 0.5 further in;
        // the extra 1 of length closes the corners.
        Wall(rt, new Vector2(0, -HalfHeight), new Vector2(2 * HalfWidth + 1, 1));
        Wall(rt, new Vector2(0, HalfHeight), new Vector2(2 * HalfWidth + 1, 1));
        Wall(rt, new Vector2(-HalfWidth, 0), new Vector2(1, 2 * HalfHeight + 1));
        Wall(rt, new Vector2(HalfWidth, 0), new Vector2(1, 2 * HalfHeight + 1));
        var bouncy = new PhysicsMaterial2D(0f, 1f);
        for (int i = 0; i < balls; i++)
        {
            var go = rt.CreateObject("Ball" + i);
            go.Transform.Position = new Vector3(BallStart(i, balls), 0);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.Velocity = BallVelocity(i);
            var c = go.AddComponent<CircleCollider2D>();
            c.radius = Radius;
            c.sharedMaterial = bouncy;
        }
        return rt;
    }

    private static void Wall(Runtime rt, Vector2 at, Vector2 size)
    {
        var go = rt.CreateObject("Wall");
        go.Transform.Position = new Vector3(at, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.sharedMaterial = new PhysicsMaterial2D(0f, 1f);
    }
}
