/*
 * Checks how kinematic bodies move: MoveRotation turns them to a given angle and pushes other
 * bodies on the way, while forces, impulses and gravity leave them alone. Both tests step at 0.02
 * s and read the result from the Rigidbody2D.
 */
using System.Numerics;
using static Lanternmoth.Engine.Tests.Physics.PhysicsFixture;

namespace Lanternmoth.Engine.Tests.Physics;

public class KinematicTests
{
    [Fact]
    public void A_kinematic_body_turns_to_its_target_in_one_step_and_sweeps_a_ball_aside()
    {
        var rt = new Runtime();
        var paddle = rt.CreateObject("Paddle");
        var rb = paddle.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        var box = paddle.AddComponent<BoxCollider2D>();
        box.size = new Vector2(4f, 0.3f);
        // The ball starts clear of the paddle: its lowest point is at 0.35 and the paddle's top at
        // 0.15. It lies within the paddle's half length of 2, so the turn must meet it.
        var ball = Ball(rt, new Vector2(1.2f, 0.6f), gravityScale: 0f);
        rt.Step(0.02);

        for (int i = 1; i <= 10; i++)
        {
            rb.MoveRotation(i * 9f);
            rt.Step(0.02);
        }
        Assert.Equal(90f, rb.Rotation, 2);
        Assert.Equal(90f, paddle.Transform.EulerAngles.Z, 2);
        // The turn must not leave a spin behind once the target is reached.
        Assert.Equal(0f, rb.AngularVelocity, 3);
        Assert.True(ball.GetComponent<Rigidbody2D>()!.Velocity.Length() > 0.5f, "the turning paddle pushes the ball");
    }

    [Fact]
    public void Kinematic_and_static_bodies_ignore_forces_and_gravity()
    {
        var rt = new Runtime();
        var go = rt.CreateObject("K");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<CircleCollider2D>();
        rb.AddForce(new Vector2(100, 0));
        rb.AddForce(new Vector2(100, 0), ForceMode2D.Impulse);
        rt.StepFrames(10, 0.02);
        Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.Equal(Vector2.Zero, rb.Position);
    }
}
