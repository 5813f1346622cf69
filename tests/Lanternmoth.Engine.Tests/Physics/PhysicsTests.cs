/*
 * Exercises rigid bodies, contact callbacks and triggers by stepping small scenes and reading
 * velocities, positions and ContactRecorder lists. Scenes come from PhysicsFixture, and a recorder
 * is attached and configured before stepping. Several tests act from inside a callback, by
 * changing velocity, destroying the object or spawning another, since that happens while a physics
 * step is under way.
 */
using System.Numerics;
using static Lanternmoth.Engine.Tests.Physics.PhysicsFixture;

namespace Lanternmoth.Engine.Tests.Physics;

public class PhysicsTests
{
    /// <summary>
    /// A force is worth force × 0.02 s / mass, so 50 gives 1 for mass 1 and 0.5 for mass 2. An
    /// impulse is divided by mass alone: 2 gives 2 or 1.
    /// </summary>
    [Theory]
    // mode, mass, applied (x), expected vx after one fixed step
    [InlineData(ForceMode2D.Impulse, 1f, 2f, 2f)]
    [InlineData(ForceMode2D.Impulse, 2f, 2f, 1f)]
    [InlineData(ForceMode2D.Force, 1f, 50f, 1f)]
    [InlineData(ForceMode2D.Force, 2f, 50f, 0.5f)]
    public void Force_acts_over_one_step_and_impulse_at_once(ForceMode2D mode, float mass, float applied, float expectedVx)
    {
        var rt = new Runtime();
        var rb = Ball(rt, Vector2.Zero, gravityScale: 0f).GetComponent<Rigidbody2D>()!;
        rb.Mass = mass;
        rt.Step(0.02);
        rb.AddForce(new Vector2(applied, 0f), mode);
        // Only an impulse shows before the step. A force changes the velocity during the step.
        if (mode == ForceMode2D.Impulse) Assert.Equal(expectedVx, rb.Velocity.X, 4);
        rt.Step(0.02);
        Assert.Equal(expectedVx, rb.Velocity.X, 4);
        rt.Step(0.02);
        Assert.Equal(expectedVx, rb.Velocity.X, 4); // a force does not linger into later steps
    }

    [Theory]
    [InlineData(1f, -9.81f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, -19.62f)]
    public void Gravity_scale_scales_the_fall_and_mass_defaults_to_one_whatever_the_size(float scale, float expectedVy)
    {
        var rt = new Runtime();
        // With radius 3 the disc covers about 28 square units, so a mass derived from its area
        // would be far from the expected 1.
        var rb = Ball(rt, Vector2.Zero, radius: 3f, gravityScale: scale).GetComponent<Rigidbody2D>()!;
        // Fifty steps of 0.02 s make one second, so the speed reached equals gravity times the
        // scale.
        rt.StepFrames(50, 0.02);
        Assert.Equal(expectedVy, rb.Velocity.Y, 2);
        Assert.Equal(1f, rb.body!.Mass, 4);
    }

    [Fact]
    public void Mirroring_the_velocity_in_contact_begin_bounces_the_ball_keeping_its_speed()
    {
        var rt = new Runtime();
        var ball = Ball(rt, new Vector2(0, 0), gravityScale: 0f);
        Wall(rt, new Vector2(3, 0), new Vector2(1, 10));
        var rec = ball.AddComponent<ContactRecorder>();
        rec.mirrorVelocity = true;
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.Velocity = new Vector2(5, 0);
        // The ball touches the wall's face when its centre is at x = 2.25, after 0.45 s. The
        // remaining 0.55 s at speed 5 bring it back to about -0.5, hence the check for a negative
        // x.
        rt.StepFrames(60, 1 / 60.0);

        Assert.Single(rec.enters);
        Assert.Equal(5f, rec.enters[0].OwnVelocity.X, 3); // the velocity it arrived with
        Assert.Equal(-5f, rb.Velocity.X, 2);
        Assert.Equal(0f, rb.Velocity.Y, 3);
        Assert.True(ball.Transform.Position.X < 0f);
    }

    [Fact]
    public void Each_receiver_gets_a_normal_pointing_at_itself_and_the_other_minus_own_velocity()
    {
        var rt = new Runtime();
        var ball = Ball(rt, new Vector2(0, 1));
        var floor = Wall(rt, new Vector2(0, -0.5f), new Vector2(10, 1), "Floor");
        var ballRec = ball.AddComponent<ContactRecorder>();
        var floorRec = floor.AddComponent<ContactRecorder>();
        // The ball has 0.75 to fall, which takes about 0.4 s, so the contact falls well inside the
        // simulated second.
        rt.StepFrames(60, 1 / 60.0);

        var b = Assert.Single(ballRec.enters);
        var f = Assert.Single(floorRec.enters);
        Assert.Equal("Floor", b.Other);
        Assert.Equal("Ball", f.Other);
        Assert.Equal(1f, b.Normal.Y, 3);
        Assert.Equal(-1f, f.Normal.Y, 3);
        Assert.True(b.Relative.Y > 0f);  // floor (still) minus a falling ball
        Assert.Equal(-b.Relative.Y, f.Relative.Y, 4);
    }

    [Fact]
    public void An_object_destroyed_in_a_notification_gets_no_further_ones()
    {
        var rt = new Runtime();
        var ball = Ball(rt, new Vector2(0, 0.3f), bounciness: 1f);
        Wall(rt, new Vector2(0, -0.5f), new Vector2(10, 1), "Floor");
        Wall(rt, new Vector2(0, 2f), new Vector2(10, 1), "Sensor", trigger: true);
        var rec = ball.AddComponent<ContactRecorder>();
        rec.destroySelfOnContact = true;
        Body(ball).Velocity = new Vector2(0, -20f);
        // One long frame holds many fixed steps: the bouncing ball would touch the floor, then
        // the sensor, then the floor again.
        rt.Step(1.0 / 3.0);
        Assert.Single(rec.enters);
        Assert.Empty(rec.triggers);
        // The variable still refers to an object, so this relies on GameObject's own == treating a
        // destroyed object as null. A plain reference check would fail.
        Assert.True(ball == null);

        static Rigidbody2D Body(GameObject go) => go.GetComponent<Rigidbody2D>()!;
    }

    [Fact]
    public void Bodies_created_inside_a_notification_join_the_world_when_the_step_ends()
    {
        var rt = new Runtime();
        var sink = new MemoryLogSink();
        rt.Log.AddSink(sink);
        var ball = Ball(rt, new Vector2(0, 0.5f));
        Wall(rt, new Vector2(0, -0.5f), new Vector2(10, 1), "Floor");
        var rec = ball.AddComponent<ContactRecorder>();
        GameObject? spawned = null;
        // The ??= spawns a ball on the first contact only, however many contacts follow.
        rec.onEnter = _ => spawned ??= Ball(rt, new Vector2(5, 5));
        rt.StepFrames(30, 1 / 60.0);
        Assert.DoesNotContain(sink.Entries, e => e.Level == LogLevel.Error);
        Assert.NotNull(spawned);
        Assert.NotNull(spawned!.GetComponent<Rigidbody2D>()!.body);
        // Having a body is not enough: falling below its start height shows that the new ball is
        // being simulated.
        Assert.True(spawned.Transform.Position.Y < 5f);
    }

    [Fact]
    public void Triggers_report_entry_to_both_sides_and_do_not_block()
    {
        var rt = new Runtime();
        var ball = Ball(rt, new Vector2(0, 2));
        var zone = Wall(rt, new Vector2(0, 0), new Vector2(4, 1), "Zone", trigger: true);
        var ballRec = ball.AddComponent<ContactRecorder>();
        var zoneRec = zone.AddComponent<ContactRecorder>();
        rt.StepFrames(60, 1 / 60.0);
        Assert.Equal(new[] { "Zone" }, ballRec.triggers);
        Assert.Equal(new[] { "Ball" }, zoneRec.triggers);
        // One second of falling takes the ball about 4.9 units down from 2, past the zone's lower
        // edge at -0.5. A zone that blocked would have stopped it above.
        Assert.True(ball.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Moving_a_transform_moves_its_body_before_the_next_step()
    {
        var rt = new Runtime();
        var wall = Wall(rt, new Vector2(0, 0), new Vector2(1, 1));
        var hits = new Collider2D[4];
        Assert.Equal(1, rt.Physics.OverlapPoint(Vector2.Zero, hits));
        wall.Transform.Position = new Vector3(5, 0, 0);
        // No step runs between the move and this query, so the query itself must pick up the new
        // transform.
        Assert.Equal(0, rt.Physics.OverlapPoint(Vector2.Zero, hits));
        Assert.Equal(1, rt.Physics.OverlapPoint(new Vector2(5, 0), hits));
        var b = wall.GetComponent<BoxCollider2D>()!.Bounds;
        Assert.Equal(4.5f, b.Min.X, 1);
        wall.GetComponent<BoxCollider2D>()!.Enabled = false;
        // A disabled collider reports default bounds, not its last ones.
        Assert.Equal(default, wall.GetComponent<BoxCollider2D>()!.Bounds);
    }
}
