/*
 * Builds the balls, walls and camera that the physics tests share. Each builder creates a named
 * object in the given runtime, places it and adds its components, but never steps, so a test can
 * adjust the result before the simulation runs.
 */
using System.Numerics;

namespace Lanternmoth.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes stepped through the real frame loop.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// Gravity is on by default, so tests that need straight flight pass a gravityScale of 0.
    /// </summary>
    public static GameObject Ball(Runtime rt, Vector2 at, float radius = 0.25f, float bounciness = 0f, float gravityScale = 1f)
    {
        var go = rt.CreateObject("Ball");
        go.Transform.Position = new Vector3(at, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = gravityScale;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.sharedMaterial = new PhysicsMaterial2D(0f, bounciness);
        return go;
    }

    /// <summary>
    /// A wall has a collider but no Rigidbody2D. Its size is the full width and height, centred on
    /// the given point.
    /// </summary>
    public static GameObject Wall(Runtime rt, Vector2 at, Vector2 size, string name = "Wall", bool trigger = false)
    {
        var go = rt.CreateObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        box.sharedMaterial = new PhysicsMaterial2D(0f, 0f);
        return go;
    }

    /// <summary>
    /// The size is half the visible height: with 5, the view reaches 5 units above and below the
    /// centre.
    /// </summary>
    public static Camera Camera(Runtime rt, float size = 5f)
    {
        var go = rt.CreateObject("Main Camera");
        go.Tag = "MainCamera";
        go.Transform.Position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }
}
