/*
 * These tests drop bodies into wind made by fans and rectangular zones, step the physics and
 * compare the velocity gained with strength over resistance times elapsed time. Calm builds a
 * scene without gravity, then Fan, Zone and Body fill it, so a body at rest gains speed from the
 * wind alone. The last two tests add WindStreaks to a wind, collect the strokes it draws into a
 * LineBatch and check them against the wind's area. There the batch has to be collected again
 * after a step or a changed setting before it is read.
 */
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.pieces;

/// <summary>Fans and wind zones pushing real bodies, with gravity off so only the wind moves them.</summary>
public class WindTests
{
    /// <summary>
    /// Holds only together with the 0.02 second step the tests pass in: 50 × 0.02 = 1.
    /// </summary>
    private const int OneSecondOfSteps = 50;

    private static PieceScene Calm()
    {
        var scene = new PieceScene();
        scene.Rt.Physics.Gravity = Vector2.Zero;
        return scene;
    }

    /// <summary>
    /// The body is captured inside the configuring callback and returned once the object exists.
    /// Strength, resistance and mass default to 1 across these helpers, so by default the speed
    /// gained equals the seconds spent in the wind.
    /// </summary>
    private static Rigidbody2D Body(PieceScene scene, Vector2 at, float resistance = 1f, float mass = 1f, int colliders = 1)
    {
        Rigidbody2D? rb = null;
        scene.Object("Ball", new Vector3(at, 0f), go =>
        {
            rb = go.AddComponent<Rigidbody2D>();
            for (int i = 0; i < colliders; i++)
            {
                var c = go.AddComponent<CircleCollider2D>();
                c.radius = 0.2f;
                // Each further circle sits 0.1 higher, so the circles of one body overlap but do
                // not coincide.
                c.offset = new Vector2(0f, 0.1f * i);
            }
            go.AddComponent<WindAffected2D>().windResistance = resistance;
        });
        rb!.Mass = mass;
        return rb;
    }

    private static FanWindManager Fan(PieceScene scene, Vector2 at, float strength = 1f, float radius = 5f) =>
        scene.Object("Fan", new Vector3(at, 0f), go =>
        {
            var fan = go.AddComponent<FanWindManager>();
            (fan.windStrength, fan.windRadius) = (strength, radius);
        }).GetComponent<FanWindManager>()!;

    /// <summary>
    /// A null size leaves the component's own area in place, which the turned-rectangle test counts
    /// on being 5 by 2.
    /// </summary>
    private static WindManager2D Zone(PieceScene scene, Vector2 at, float rotation, float strength = 1f, Vector2? size = null) =>
        scene.Object("Zone", new Vector3(at, 0f), go =>
        {
            go.Transform.LocalEulerAngles = new Vector3(0f, 0f, rotation);
            var zone = go.AddComponent<WindManager2D>();
            zone.windStrength = strength;
            if (size is { } s) zone.windAreaSize = s;
        }).GetComponent<WindManager2D>()!;

    /// <summary>
    /// The expected gain is strength / resistance × 1 second, so a resistance of 2 gives 0.5. The
    /// row with mass 8 still expects 1, so mass must not matter, and neither must distance: 0.6 and
    /// 4.2 both lie within the radius of 5 and gain the same.
    /// </summary>
    [Theory]
    // distance from the fan, mass, resistance, speed gained in one second
    [InlineData(0.6f, 1f, 1f, 1f)]
    [InlineData(4.2f, 1f, 1f, 1f)]
    [InlineData(2f, 8f, 1f, 1f)]
    [InlineData(2f, 1f, 2f, 0.5f)]
    public void A_fan_adds_its_strength_over_the_resistance_each_second_away_from_its_centre(float distance, float mass, float resistance, float gained)
    {
        var scene = Calm();
        Fan(scene, new Vector2(1f, 1f));
        // A slanted direction makes the push depend on both axes, which a body straight beside the
        // fan would not show.
        var dir = Vector2.Normalize(new Vector2(1f, -2f));
        var rb = Body(scene, new Vector2(1f, 1f) + dir * distance, resistance, mass);
        scene.Rt.StepFrames(OneSecondOfSteps, 0.02);
        Assert.Equal(gained, Vector2.Dot(rb.Velocity, dir), 3);
        // The second vector is the push direction turned a quarter, so this allows no sideways
        // drift.
        Assert.Equal(0f, Vector2.Dot(rb.Velocity, new Vector2(-dir.Y, dir.X)), 4);
    }

    [Fact]
    public void Two_fans_add_up_and_a_body_on_a_fan_centre_gets_no_push_from_it()
    {
        var scene = Calm();
        Fan(scene, new Vector2(-1f, 0f));
        Fan(scene, new Vector2(0f, 0f));
        var rb = Body(scene, Vector2.Zero);
        // One step only: the 0.02 gained would carry the body off the second fan's centre, and
        // from then on that fan would push it too.
        scene.Rt.StepFrames(1, 0.02);
        // Only the fan to the left pushes; the one underneath adds nothing.
        Assert.Equal(0.02f, rb.Velocity.X, 5);
        Assert.Equal(0f, rb.Velocity.Y, 6);
    }

    /// <summary>
    /// The speed is 2 × 0.5 seconds = 1. The body starts half a unit off the zone's centre on both
    /// axes, so a push away from the centre, as a fan gives, would fail here.
    /// </summary>
    [Theory]
    // zone rotation, where it blows
    [InlineData(0f, -1f, 0f)]
    [InlineData(90f, 0f, -1f)]
    [InlineData(180f, 1f, 0f)]
    [InlineData(-90f, 0f, 1f)]
    public void A_zone_blows_towards_its_own_left(float rotation, float x, float y)
    {
        var scene = Calm();
        Zone(scene, new Vector2(2f, 3f), rotation, strength: 2f, size: new Vector2(6f, 6f));
        var rb = Body(scene, new Vector2(2.5f, 3.5f));
        scene.Rt.StepFrames(OneSecondOfSteps / 2, 0.02);
        Assert.Equal(x, rb.Velocity.X, 3);
        Assert.Equal(y, rb.Velocity.Y, 3);
    }

    /// <summary>
    /// Ten steps of 0.02 at strength 1 give 0.2, and a second collider doubles that to 0.4. The
    /// bodies start apart, one reaching up to -0.3 and the other down to 0.2, so they do not touch
    /// and disturb the speeds.
    /// </summary>
    [Fact]
    public void A_body_with_two_colliders_in_a_zone_is_pushed_twice_each_step()
    {
        var scene = Calm();
        Zone(scene, Vector2.Zero, 0f);
        var one = Body(scene, new Vector2(0f, -0.5f));
        var two = Body(scene, new Vector2(0f, 0.4f), colliders: 2);
        scene.Rt.StepFrames(10, 0.02);
        Assert.Equal(-0.2f, one.Velocity.X, 4);
        Assert.Equal(-0.4f, two.Velocity.X, 4);
    }

    [Fact]
    public void A_turned_zone_pushes_only_inside_its_turned_rectangle()
    {
        var scene = Calm();
        // 5 by 2, turned upright: it reaches 2.5 up and down but only 1 to the sides.
        Zone(scene, Vector2.Zero, 90f);
        // Without the turn the area would reach 2.5 sideways and 1 up, and the two results would
        // swap. The outer circle's near edge is at 1.3, still clear of the side at 1.
        var inside = Body(scene, new Vector2(0f, 2.2f));
        var outside = Body(scene, new Vector2(1.5f, 0f));
        scene.Rt.StepFrames(5, 0.02);
        // Five steps give about 0.1 downwards, because a zone turned by 90 degrees blows down.
        Assert.True(inside.Velocity.Y < -0.09f, $"{inside.Velocity}");
        Assert.Equal(Vector2.Zero, outside.Velocity);
    }

    [Fact]
    public void A_ball_leaving_the_wind_keeps_the_speed_it_gained_and_gains_no_more()
    {
        var scene = Calm();
        Zone(scene, Vector2.Zero, 180f, strength: 10f, size: new Vector2(2f, 2f));
        var rb = Body(scene, new Vector2(-0.6f, 0f));
        var speeds = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            scene.Rt.Step(0.02);
            speeds.Add(rb.Velocity.X);
        }
        // This finds the first step that already had the final speed. Index 59 would mean the
        // speed still changed in the last step, and 0 that it never grew after the first.
        int steady = speeds.FindIndex(v => v > 0f && speeds[^1] == v);
        Assert.True(rb.Transform.Position.X > 1.5f, "the ball has left the zone");
        Assert.True(steady > 0 && steady < 59, $"speed still changing: {string.Join(", ", speeds)}");
        Assert.InRange(speeds[^1], 1f, 10f);
    }

    /// <summary>
    /// Each object lacks one half of what the wind needs: the first has no WindAffected2D, the
    /// second no Rigidbody2D. The warning must appear once in total, not once for each of the ten
    /// steps.
    /// </summary>
    [Fact]
    public void A_body_without_wind_affected_and_a_wind_body_without_a_rigidbody_are_left_alone()
    {
        var scene = Calm();
        Zone(scene, Vector2.Zero, 0f);
        Rigidbody2D? plain = null;
        scene.Object("Plain", Vector3.Zero, go =>
        {
            plain = go.AddComponent<Rigidbody2D>();
            go.AddComponent<CircleCollider2D>().radius = 0.2f;
        });
        var loose = scene.Object("Loose", new Vector3(1f, 0f, 0f), go =>
        {
            go.AddComponent<CircleCollider2D>().radius = 0.2f;
            go.AddComponent<WindAffected2D>();
        });
        scene.Rt.StepFrames(10, 0.02);
        Assert.Equal(Vector2.Zero, plain!.Velocity);
        Assert.Equal(Vector3.UnitX, loose.Transform.Position);
        Assert.Single(scene.Log.Lines, l => l.Contains("WindAffected2D on 'Loose' has no Rigidbody2D"));
    }

    [Fact]
    public void Zone_streaks_stay_inside_the_turned_rectangle_and_travel_with_the_wind()
    {
        var scene = Calm();
        var zone = Zone(scene, new Vector2(1f, 1f), 90f, size: new Vector2(5f, 2f));
        var streaks = zone.GameObject.AddComponent<WindStreaks>();
        var batch = new LineBatch();
        scene.Rt.StepFrames(30);
        batch.Collect(scene.Rt);
        var before = Solid(batch);
        Assert.Equal(4, batch.Count - before.Count); // the dashed edges
        Assert.NotEmpty(before);
        foreach (var s in before)
            foreach (var p in new[] { s.From, s.To })
            {
                // The zone is centred on (1, 1) and stands upright, so x runs 1 ± 1 and y runs 1 ±
                // 2.5. The extra thousandth absorbs rounding.
                Assert.InRange(p.X, 0f - 1e-3f, 2f + 1e-3f);
                Assert.InRange(p.Y, -1.5f - 1e-3f, 3.5f + 1e-3f);
                Assert.True(s.To.Y <= s.From.Y, "a streak points down the wind");
            }
        scene.Rt.StepFrames(1);
        batch.Collect(scene.Rt);
        var after = Solid(batch);
        // Every lane keeps its x; a streak that is still in view has moved down.
        Assert.Contains(after, a => before.Exists(b => b.From.X == a.From.X && a.To.Y < b.To.Y));
        Assert.All(after, a => Assert.Equal(a.From.X, a.To.X, 4));
        Assert.Equal(streaks.color.r, after[0].Color.r);
    }

    [Fact]
    public void A_fan_draws_its_radius_and_streaks_within_it()
    {
        var scene = Calm();
        var fan = Fan(scene, new Vector2(-1f, 2f), radius: 3f);
        fan.GameObject.AddComponent<WindStreaks>();
        var batch = new LineBatch();
        scene.Rt.StepFrames(20);
        batch.Collect(scene.Rt);
        Assert.True(batch.Count > 40);
        for (int i = 0; i < batch.Count; i++)
        {
            var s = batch[i];
            Assert.InRange(Vector2.Distance(s.From, new Vector2(-1f, 2f)), 0.69f, 3.001f);
            Assert.InRange(Vector2.Distance(s.To, new Vector2(-1f, 2f)), 0.69f, 3.001f);
        }
        // No frame is stepped after this, so the radius must be read when the strokes are
        // collected, and Collect must drop the earlier ones for the count to reach 0.
        fan.windRadius = 0f;
        batch.Collect(scene.Rt);
        Assert.Equal(0, batch.Count);
    }

    /// <summary>
    /// Copies the solid strokes into a list of their own, so one frame's streaks can still be
    /// compared after the batch is collected again.
    /// </summary>
    private static List<LineStroke> Solid(LineBatch batch)
    {
        var list = new List<LineStroke>();
        for (int i = 0; i < batch.Count; i++)
            if (batch[i].Style == LineStyle.Solid) list.Add(batch[i]);
        return list;
    }
}
