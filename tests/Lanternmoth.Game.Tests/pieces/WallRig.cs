using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Animation;

namespace Lanternmoth.Game.Tests.pieces;

/// <summary>Walls on rails, limiter walls and balls, in one small level.</summary>
internal static class WallRig
{
    /// <summary>A rail of the given length along its own x axis, thin and passable, like a level's rail.</summary>
    public static GameObject Rail(PieceScene scene, Vector3 at, float length, float turn = 0f, float scaleX = 1f) =>
        scene.Object("Rail", at, go =>
        {
            go.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
            go.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
            PieceScene.Box(go, length, 0.2f, trigger: true);
        });

    public static WallMovement RailWall(PieceScene scene, GameObject rail, Vector3 localAt, float width = 1f, string name = "Wall")
    {
        WallMovement? wall = null;
        scene.Object(name, Vector3.Zero, go =>
        {
            go.Transform.LocalPosition = localAt;
            go.Tag = "Wall";
            PieceScene.Box(go, width, 0.4f);
            AddBounce(go);
            wall = go.AddComponent<WallMovement>();
        }, rail.Transform);
        return wall!;
    }

    public static WallMovementLimiter LimiterWall(PieceScene scene, Vector3 at, bool vertical = false, float? min = null, float? max = null)
    {
        WallMovementLimiter? wall = null;
        scene.Object("LimiterWall", at, go =>
        {
            go.Tag = "Wall";
            PieceScene.Box(go, 1f, 0.4f);
            var anim = AddBounce(go);
            wall = go.AddComponent<WallMovementLimiter>();
            wall.isVertical = vertical;
            if (min is { } lo) wall.minRange = lo;
            if (max is { } hi) wall.maxRange = hi;
            wall.animator = anim;
        });
        return wall!;
    }

    /// <summary>A squash state entered on "BallTouch" and a rest state on "BallExit", from any state.</summary>
    public static Animator AddBounce(GameObject go)
    {
        var anim = go.AddComponent<Animator>();
        anim.Controller = new AnimatorController("WallBounce", "Rest",
            new[] { new AnimatorState("Rest"), new AnimatorState("Squash") },
            new[] { new AnimatorTransition(null, "BallTouch", "Squash"), new AnimatorTransition(null, "BallExit", "Rest") });
        go.AddComponent<TriggerLog>();
        return anim;
    }

    /// <summary>A weightless ball flying at constant velocity that bounces off cleanly.</summary>
    public static GameObject Ball(PieceScene scene, Vector2 at, Vector2 velocity, string tag = "Ball") =>
        scene.Object("Ball", new Vector3(at, 0f), go =>
        {
            go.Tag = tag;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.gravityScale = 0f;
            rb.Velocity = velocity;
            var c = go.AddComponent<CircleCollider2D>();
            c.radius = 0.2f;
            c.sharedMaterial = new PhysicsMaterial2D(0f, 1f);
        });
}

/// <summary>
/// Writes down the triggers set on its object's animator, frame by frame. It reads them in
/// Update, after the physics step that sets them and before the animator takes them.
/// </summary>
internal sealed class TriggerLog : Behaviour
{
    private static readonly string[] Triggers = { "BallTouch", "BallExit" };

    public readonly List<string> seen = new();
    private Animator? _animator;

    protected override void Start() => _animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (_animator == null) return;
        foreach (var t in Triggers)
            if (_animator.IsTriggerSet(t)) seen.Add($"{t}@{Time.FrameCount}");
    }
}
