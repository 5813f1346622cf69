using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.pieces;

public class PortalAndBounceTests
{
    private const double Frame = 1 / 60.0;

    /// <summary>A level with one portal pair: an entrance tagged "Portal" and an exit whose fire point is turned.</summary>
    private sealed class PortalRig
    {
        public readonly Runtime Rt = new(new RuntimeOptions { Seed = 7 });
        public readonly PortalController Exit;
        public readonly GameEvent PortalHit;
        public readonly List<string> Raised = new();

        public PortalRig(float exitTurn, params Prefab[] templates)
        {
            PortalHit = Rt.Assets.GetOrCreate<GameEvent>("portalHit");
            var entrance = Rt.CreateObject("Entrance");
            entrance.Tag = "Portal";
            entrance.Transform.Position = new Vector3(0f, -1f, 0f);
            entrance.AddComponent<BoxCollider2D>().size = new Vector2(6f, 0.4f);

            Rt.BeginBatch();
            var exit = Rt.CreateObject("Exit");
            exit.Transform.Position = new Vector3(20f, 20f, 0f);
            var fire = Rt.CreateObject("FirePoint", exit.Transform);
            fire.Transform.LocalEulerAngles = new Vector3(0f, 0f, exitTurn);
            Exit = exit.AddComponent<PortalController>();
            Exit.ballPrefabs = templates;
            Exit.portalFirePoint = fire.Transform;
            var relay = exit.AddComponent<GameEventListener>();
            relay.Event = PortalHit;
            relay.response.AddPersistentCall(Exit.ShotFromPortal);
            Rt.EndBatch();

            foreach (var name in new[] { "ballsDestroyed", "candyFill", "OnBallsFire" })
            {
                Rt.BeginBatch();
                var l = Rt.CreateObject("On " + name).AddComponent<GameEventListener>();
                l.Event = Rt.Assets.GetOrCreate<GameEvent>(name);
                l.response.AddPersistentCall(() => Raised.Add(name));
                Rt.EndBatch();
            }
        }

        /// <summary>A falling ball that enters the portal below it.</summary>
        public void Ball(float x, float y)
        {
            Rt.BeginBatch();
            var go = Rt.CreateObject("Falling");
            go.Transform.Position = new Vector3(x, y, 0f);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.gravityScale = 0f;
            rb.Velocity = new Vector2(0f, -6f);
            go.AddComponent<CircleCollider2D>().radius = 0.2f;
            var ball = go.AddComponent<CannonBall>();
            ball.portalHit = PortalHit;
            ball.ballsDestroyed = Rt.Assets.GetOrCreate<GameEvent>("ballsDestroyed");
            Rt.EndBatch();
        }

        public List<GameObject> OutOfExit() => Rt.FindAll<CircleCollider2D>().Select(c => c.GameObject).Where(g => g.Name != "Falling" && !g.IsPendingDestroy).ToList();
    }

    /// <summary>A weightless ball template named after itself; with <paramref name="body"/> false it has no rigid body.</summary>
    private static Prefab Template(string name, bool body = true) => new CodePrefab(name, (rt, parent) =>
    {
        var go = rt.CreateObject(name, parent);
        if (body) go.AddComponent<Rigidbody2D>().gravityScale = 0f;
        go.AddComponent<CircleCollider2D>().radius = 0.2f;
        return go;
    });

    [Fact]
    public void Two_balls_entering_in_one_step_give_two_balls_at_the_exit_each_of_its_own_random_template()
    {
        var rig = new PortalRig(0f, Template("A"), Template("B"));
        var pairs = new List<string>();
        for (int round = 0; round < 12; round++)
        {
            // Side by side at one height: both touch the entrance in the same physics step.
            rig.Ball(-1f, -0.3f);
            rig.Ball(1f, -0.3f);
            var before = rig.OutOfExit().Select(g => g.GetHashCode()).ToHashSet();
            rig.Rt.StepFrames(6, Frame);
            var made = rig.OutOfExit().Where(g => !before.Contains(g.GetHashCode())).ToList();
            Assert.Equal(2, made.Count);
            pairs.Add(string.Concat(made.Select(g => g.Name)));
            foreach (var g in made) g.Runtime.Destroy(g);
            rig.Rt.Step(Frame);
        }
        // Each ball draws its own template: pairs of one kind and of both kinds both turn up.
        Assert.Contains(pairs, p => p is "AB" or "BA");
        Assert.Contains(pairs, p => p is "AA" or "BB");
        // No shot and no ended ball: the replacements' own ends are the ones counted.
        Assert.Empty(rig.Raised);
    }

    [Theory]
    // exit fire point turned by, expected leaving direction (its up axis)
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, -1f, 0f)]
    [InlineData(-135f, 0.70710677f, -0.70710677f)]
    public void The_replacement_leaves_the_fire_point_along_its_up_axis_pushed_by_a_force_over_one_step(float turn, float dx, float dy)
    {
        var rig = new PortalRig(turn, Template("Only", body: false));
        rig.Ball(0f, -0.3f);
        rig.Rt.StepFrames(6, Frame);
        var ball = Assert.Single(rig.OutOfExit());
        Assert.Equal("Only", ball.Name);
        var body = ball.GetComponent<Rigidbody2D>();
        Assert.NotNull(body); // added before the push: the template has none
        // 500 force units over one 0.02 s step on a mass of 1: 10 units per second, under gravity since.
        var v = body!.Velocity;
        Assert.Equal(10f * dx, v.X, 1);
        Assert.InRange(v.Y - 10f * dy, -1f, 0.01f);
        Assert.Equal(MathX.DeltaAngle(0f, turn), MathX.DeltaAngle(0f, ball.Transform.EulerAngles.Z), 2);
    }

    [Fact]
    public void An_exit_without_templates_reports_and_makes_nothing()
    {
        var rig = new PortalRig(0f);
        var log = new MemoryLogSink();
        rig.Rt.Log.AddSink(log);
        rig.Exit.ShotFromPortal();
        Assert.Empty(rig.OutOfExit());
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Line.Contains("ballPrefabs"));
    }

    /// <summary>A bouncer pad (a static circle at the origin) and one weightless ball flying at it.</summary>
    private static Rigidbody2D BallAtBouncer(Runtime rt, Vector2 from, Vector2 velocity, float mass = 1f)
    {
        if (rt.FindFirst<CustomBounce>() is null)
        {
            var pad = rt.CreateObject("Bouncer");
            pad.AddComponent<CircleCollider2D>().radius = 0.5f;
            pad.AddComponent<CustomBounce>();
        }
        rt.BeginBatch();
        var go = rt.CreateObject("Ball");
        go.Transform.Position = new Vector3(from, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        rb.Mass = mass;
        rb.Velocity = velocity;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = 0.2f;
        c.sharedMaterial = new PhysicsMaterial2D(0.4f, 0.3f);
        rt.EndBatch();
        return rb;
    }

    [Theory]
    // ball's start, incoming velocity, mass, expected leaving velocity
    [InlineData(0f, 1.2f, 0f, -2f, 1f, 0f, 10f)]       // slow and head-on: straight back up at 10
    [InlineData(0f, 2.0f, 0f, -25f, 1f, 0f, 10f)]      // fast and head-on: the same
    [InlineData(-1.2f, 0f, 3f, 0f, 2f, -5f, 0f)]       // twice the mass: half the speed
    public void Every_ball_leaves_the_bouncer_at_the_same_speed_along_the_mirror_of_its_hit(float x, float y, float vx, float vy, float mass, float ex, float ey)
    {
        var rt = new Runtime();
        var ball = BallAtBouncer(rt, new Vector2(x, y), new Vector2(vx, vy), mass);
        rt.StepFrames(45, Frame);
        Assert.Equal(ex, ball.Velocity.X, 2);
        Assert.Equal(ey, ball.Velocity.Y, 2);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(18f)]
    public void A_glancing_hit_leaves_at_the_bouncers_speed_whatever_it_came_in_at(float speed)
    {
        var rt = new Runtime();
        // Aimed 0.35 off centre: the contact normal is tilted, so the ball leaves turned aside.
        var ball = BallAtBouncer(rt, new Vector2(0.35f, 2.5f), new Vector2(0f, -speed));
        rt.StepFrames(45, Frame);
        Assert.Equal(10f, ball.Velocity.Length(), 2);
        Assert.True(ball.Velocity.X > 1f, $"velocity {ball.Velocity}");
    }

    [Theory]
    [InlineData(0f, -4f, 0f, 1f, 0f, 1f)]
    [InlineData(3f, -4f, 0f, 1f, 0.6f, 0.8f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0.000001f, 0f, 0f, 1f, 0f, 0f)]
    public void The_kick_is_the_unit_mirror_of_the_hit_and_none_for_a_body_at_rest(float vx, float vy, float nx, float ny, float ex, float ey)
    {
        var d = CustomBounce.KickDirection(new Vector2(vx, vy), new Vector2(nx, ny));
        Assert.Equal(ex, d.X, 5);
        Assert.Equal(ey, d.Y, 5);
    }
}
