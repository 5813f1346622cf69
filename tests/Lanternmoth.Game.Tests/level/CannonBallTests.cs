/*
 * Drives a real physics runtime by hand to check how a cannon ball bounces, ends and times out. A
 * test places pieces and a ball with Piece and Ball, advances time with Seconds, then looks at the
 * ball and at _raised, the list of channel names in the order they were raised. The constructor
 * subscribes to the four channels before a ball exists, so no raise is missed. xUnit makes a new
 * instance for each test case, so the runtime and the list start empty every time.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Animation;

namespace Lanternmoth.Game.Tests.level;

public class CannonBallTests
{
    /// <summary>
    /// Ball and Channel both use this runtime's assets, so the ball raises the same GameEvent
    /// objects that the listeners are registered on.
    /// </summary>
    private readonly Runtime _rt = new();
    private readonly List<string> _raised = new();

    public CannonBallTests()
    {
        // The foreach variable is new in each pass, so each callback records its own channel name.
        foreach (var name in new[] { "candyFill", "portalHit", "ballsDestroyed", "ballHitSaw" })
            Listen(name, () => _raised.Add(name));
    }

    private void Listen(string channel, Action call)
    {
        // In a batch, as a scene load does: the listener registers once its channel is set.
        _rt.BeginBatch();
        var listener = _rt.CreateObject("On " + channel).AddComponent<GameEventListener>();
        listener.Event = Channel(channel);
        listener.response.AddPersistentCall(call);
        _rt.EndBatch();
    }

    private GameEvent Channel(string name) => _rt.Assets.GetOrCreate<GameEvent>(name);

    /// <summary>
    /// Builds the ball in a batch so its channels, sprite and velocity are in place before its
    /// start-up code runs. Gravity is off by default, which keeps the speed constant and makes
    /// arrival times simple to work out. The radius of 0.1 matters for contacts: the centre stops
    /// 0.1 short of a surface.
    /// </summary>
    private CannonBall Ball(Vector2 at, Vector2 velocity, float gravityScale = 0f, Prefab? effect = null)
    {
        _rt.BeginBatch();
        var go = _rt.CreateObject("Ball");
        go.Transform.Position = new Vector3(at, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = gravityScale;
        rb.Velocity = velocity;
        go.AddComponent<CircleCollider2D>().radius = 0.1f;
        var ball = go.AddComponent<CannonBall>();
        ball.candyFill = Channel("candyFill");
        ball.portalHit = Channel("portalHit");
        ball.ballsDestroyed = Channel("ballsDestroyed");
        ball.ballHitSaw = Channel("ballHitSaw");
        ball.sprite = go.AddComponent<SpriteRenderer>();
        ball.destroyEffect = effect;
        _rt.EndBatch();
        return ball;
    }

    /// <summary>
    /// The position is the centre of the box and size its full extent: at y -0.5 with height 0.6
    /// the top edge lies at -0.2. The tag is what decides how a ball reacts to the piece.
    /// </summary>
    private GameObject Piece(string tag, Vector2 at, Vector2 size, bool trigger = false)
    {
        var go = _rt.CreateObject(tag);
        go.Tag = tag;
        go.Transform.Position = new Vector3(at, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Rounds to whole frames of 1/32 s, a step that binary floating point holds exactly: 0.5 s is
    /// 16 frames and 0.25 s is 8.
    /// </summary>
    private void Seconds(double seconds) => _rt.StepFrames((int)Math.Round(seconds * 32), 1.0 / 32.0);

    [Theory]
    [InlineData(3f, -4f, 0f, 1f, 3f, 4f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0.000001f, 0f, -1f, 0f, 0f, 0f)]
    [InlineData(2f, 0f, -1f, 0f, -2f, 0f)]
    public void Mirroring_keeps_the_speed_and_leaves_a_ball_at_rest_at_rest(float vx, float vy, float nx, float ny, float ex, float ey)
    {
        // The third case is a speed of 0.000001, which must come out as zero to five decimals
        // rather than as NaN or a blown-up value.
        var v = CannonBall.Mirror(new Vector2(vx, vy), new Vector2(nx, ny));
        Assert.Equal(ex, v.X, 5);
        Assert.Equal(ey, v.Y, 5);
    }

    [Fact]
    public void A_ball_arriving_at_a_wall_leaves_with_its_velocity_mirrored_and_stays_alive()
    {
        Piece("Wall", new Vector2(0f, -0.5f), new Vector2(10f, 0.6f));
        // The wall's top is at -0.2, so the centre meets it at y -0.1, after 0.3 units at 4 per
        // second, or 0.075 s. Half a second therefore covers the bounce and some free flight after
        // it.
        var ball = Ball(new Vector2(-0.5f, 0.2f), new Vector2(3f, -4f));
        Seconds(0.5);
        var v = ball.rb!.Velocity;
        Assert.Equal(3f, v.X, 2);
        Assert.Equal(4f, v.Y, 2);
        Assert.False(ball.GameObject.IsDestroyed);
        Assert.Empty(_raised);
    }

    [Theory]
    [InlineData("Bucket", new[] { "candyFill", "ballsDestroyed" })]
    [InlineData("Boundary", new[] { "ballsDestroyed" })]
    [InlineData("Saw", new[] { "ballHitSaw", "ballsDestroyed" })]
    [InlineData("Portal", new[] { "portalHit" })]
    [InlineData("Untagged", new string[0])]
    public void Each_end_raises_its_channels_in_order_and_removes_the_ball(string tag, string[] channels)
    {
        Piece(tag, new Vector2(0f, -1f), new Vector2(4f, 0.4f));
        // The piece's top is at -0.8 and the ball touches it with its centre at -0.7, after 0.14 s
        // of the 0.5 s run.
        var ball = Ball(new Vector2(0f, 0f), new Vector2(0f, -5f));
        Seconds(0.5);
        Assert.Equal(channels, _raised);
        // An empty channel list doubles as the expectation that the ball survives, which holds for
        // the untagged piece.
        Assert.Equal(channels.Length > 0, ball.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_saw_hides_the_ball_at_once_and_leaves_its_effect_at_the_contact_point()
    {
        Piece("Saw", new Vector2(0f, -1f), new Vector2(4f, 0.4f));
        var effect = new CodePrefab("Sparks", (rt, parent) => rt.CreateObject("Sparks", parent));
        var ball = Ball(new Vector2(0.7f, 0f), new Vector2(0f, -5f), effect: effect);
        bool hiddenBeforeRemoval = false;
        // A second listener on the same channel looks at the ball while the raise is still
        // running, the one moment when it is hidden but not yet destroyed.
        Listen("ballHitSaw", () => hiddenBeforeRemoval = !ball.sprite!.Enabled && !ball.GameObject.IsDestroyed);
        Seconds(0.5);

        Assert.True(hiddenBeforeRemoval);
        // Single also fails when the effect was spawned twice.
        var sparks = _rt.FindAll<Transform>().Select(t => t.GameObject).Single(g => g.Name == "Sparks");
        var p = sparks.Transform.Position;
        Assert.Equal(0.7f, p.X, 2);
        // One decimal is enough to tell the contact point at -0.8 from the ball's centre at -0.7.
        Assert.Equal(-0.8f, p.Y, 1);
        Assert.Equal(0f, p.Z);
        Assert.Equal(Quaternion.Identity, sparks.Transform.Rotation);
    }

    [Fact]
    public void A_ball_touching_the_bucket_and_a_boundary_in_one_step_ends_once()
    {
        // The bucket covers x from -2 to 0 and the boundary from 0 to 2, so a ball falling at x 0
        // meets both in the same step.
        Piece("Bucket", new Vector2(-1f, -1f), new Vector2(2f, 0.4f));
        Piece("Boundary", new Vector2(1f, -1f), new Vector2(2f, 0.4f));
        Ball(new Vector2(0f, 0f), new Vector2(0f, -5f));
        Seconds(0.5);
        Assert.Equal(1, _raised.Count(c => c == "ballsDestroyed"));
    }

    [Theory]
    // A ball lying still ends a little after the threshold; one creeping under the limits ends too.
    [InlineData(0f, true)]
    [InlineData(0.05f, true)]
    // Rolling faster than 0.1 units per second never times out, however little it moves per frame.
    [InlineData(0.2f, false)]
    public void A_ball_standing_still_for_more_than_the_threshold_ends_once(float speed, bool ends)
    {
        var ball = Ball(Vector2.Zero, new Vector2(speed, 0f));
        // The two checks bracket the timeout: still alive after 5.0 s, gone by 5.25 s. The last
        // five seconds then show that the end is not raised again.
        Seconds(5.0);
        Assert.False(ball.GameObject.IsDestroyed);
        Seconds(0.25);
        Assert.Equal(ends, ball.GameObject.IsDestroyed);
        Seconds(5.0);
        Assert.Equal(ends ? new[] { "ballsDestroyed" } : [], _raised);
    }

    /// <summary>Makes a ball the moment something enters its trigger, as a portal's exit does inside a step.</summary>
    private sealed class BallOnEnter : Behaviour
    {
        public Func<CannonBall>? make;
        public CannonBall? made;

        /// <summary>
        /// The ??= keeps the first ball, so a further enter makes no second one.
        /// </summary>
        protected override void OnTriggerEnter2D(Collider2D other) => made ??= make!();
    }

    [Fact]
    public void A_ball_made_inside_a_physics_step_bounces_off_a_wall_in_a_later_step_of_the_same_frame()
    {
        Piece("Wall", new Vector2(0f, -0.5f), new Vector2(10f, 0.6f));
        var sensor = Piece("Sensor", new Vector2(5f, 0f), new Vector2(1f, 1f), trigger: true).AddComponent<BallOnEnter>();
        // This ball starts far from the sensor, which spans x 4.5 to 5.5, so it cannot set off the
        // trigger itself.
        sensor.make = () => Ball(new Vector2(-0.5f, 0.2f), new Vector2(3f, -4f));
        // The probe rests inside the sensor without gravity, so the first physics step reports the
        // enter.
        var probe = _rt.CreateObject("Probe");
        probe.Transform.Position = new Vector3(5f, 0.2f, 0f);
        probe.AddComponent<Rigidbody2D>().gravityScale = 0f;
        probe.AddComponent<CircleCollider2D>().radius = 0.1f;

        // One long frame: the ball is made in its first step and reaches the wall a few steps later.
        _rt.Step(1.0 / 3.0);

        Assert.NotNull(sensor.made);
        var v = sensor.made!.GetComponent<Rigidbody2D>()!.Velocity;
        Assert.Equal(3f, v.X, 2);
        Assert.Equal(4f, v.Y, 2);
    }

    [Fact]
    public void Passing_through_a_wall_trigger_plays_its_touch()
    {
        // As a trigger the wall gives no bounce, so the ball passes through and only the animation
        // trigger shows that they touched.
        var wall = Piece("Wall", new Vector2(0f, -1f), new Vector2(4f, 0.4f), trigger: true);
        var anim = wall.AddComponent<Animator>();
        var ball = Ball(Vector2.Zero, new Vector2(0f, -5f));
        Seconds(0.5);
        Assert.True(anim.IsTriggerSet("BallTouch"));
        Assert.False(ball.GameObject.IsDestroyed);
        Assert.Empty(_raised);
    }
}
