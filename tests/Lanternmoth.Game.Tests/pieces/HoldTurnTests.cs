/*
 * Tests pieces that turn while held, from scripted presses through to the resulting angle, and
 * then the shipped pipe as a ball rolls through it. Build makes either a plank that turns itself
 * or a handle that turns a separate pipe, and returns whichever transform should move. Presses are
 * scripted by frame number before the frames are stepped, so the expected angles follow from the
 * count of held frames.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Animation;
using Lanternmoth.Game.Tests.Content;
using Lanternmoth.Testing;

namespace Lanternmoth.Game.Tests.pieces;

public class HoldTurnTests
{
    public enum Kind { Piece, PipeHandle }

    private static (PieceScene scene, HoldTurn holder, Transform turned, GameObject hand) Build(Kind kind)
    {
        var scene = new PieceScene();
        var hand = scene.Rt.CreateObject("Hand");
        var pipe = scene.Rt.CreateObject("Pipe");
        // Placed away from the handle, so a press at the origin reaches the handle and not the
        // pipe.
        pipe.Transform.Position = new Vector3(-3f, 0f, 0f);
        HoldTurn? holder = null;
        // The callback assigns holder, so it must have run before the return below reads it.
        scene.Object(kind == Kind.Piece ? "Plank" : "Handle", Vector3.Zero, go =>
        {
            PieceScene.Box(go, 2f, 0.4f);
            if (kind == Kind.Piece)
            {
                var piece = go.AddComponent<RotateOnHold>();
                piece.touchAnim = go.AddComponent<Animator>();
                holder = piece;
            }
            else
            {
                var handle = go.AddComponent<RotatePipeOnHold>();
                handle.pipe = pipe;
                holder = handle;
            }
            holder!.hand = hand;
        });
        return (scene, holder!, kind == Kind.Piece ? holder!.Transform : pipe.Transform, hand);
    }

    [Theory]
    [InlineData(Kind.Piece)]
    [InlineData(Kind.PipeHandle)]
    public void Holding_for_two_seconds_turns_200_degrees_counter_clockwise_and_hides_the_hand(Kind kind)
    {
        var (scene, holder, turned, hand) = Build(kind);
        scene.Down(1, 0.5f, 0f);
        // Pressed in frame 1 and released in frame 121, the piece turns for 120 frames, or 2
        // seconds; at 100 degrees per second that makes 200.
        scene.Up(121, 0.5f, 0f); // the release reaches the piece before its frame's turn
        scene.Rt.StepFrames(130);
        Assert.False(holder.isRotating);
        // DeltaAngle gives the shortest signed turn, -160 for an angle of 200, so adding 360
        // restores 200. A clockwise turn of 200 would come out as 520 and fail.
        Assert.Equal(200f, MathX.DeltaAngle(0f, turned.EulerAngles.Z) + 360f, 2);
        Assert.False(hand.ActiveSelf);
        Assert.Single(scene.Log.Lines, l => l == "on object");
        // The handle drives the pipe but must not turn itself.
        if (kind == Kind.PipeHandle) Assert.Equal(0f, holder.Transform.EulerAngles.Z, 4);
    }

    [Fact]
    public void Releasing_away_from_the_piece_stops_it_and_the_touch_triggers_follow_the_hold()
    {
        var (scene, holder, turned, _) = Build(Kind.Piece);
        var anim = ((RotateOnHold)holder).touchAnim!;
        scene.Down(1, 0f, 0f);
        scene.Rt.Step(1 / 60.0);
        Assert.True(anim.IsTriggerSet("UserTouch"));
        // Leaving the piece does not end the hold; only the release in frame 31 does. Frames 1 to
        // 30 turn it, half a second at 100 degrees per second, which gives the 50 degrees checked
        // below.
        scene.Move(20, 4f, 4f);
        scene.Up(31, 4f, 4f);
        scene.Rt.StepFrames(40);
        Assert.False(holder.isRotating);
        Assert.True(anim.IsTriggerSet("NoTouch"));
        Assert.False(anim.IsTriggerSet("UserTouch"));
        Assert.Equal(50f, turned.EulerAngles.Z, 2);
    }

    [Fact]
    public void A_ball_dropped_into_the_shipped_pipe_rolls_through_its_bend_and_out_of_the_side()
    {
        const string level = """
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "transform": { "position": [0, 0, -10] }, "components": [ { "type": "Camera", "orthographicSize": 5 } ] },
              { "prefab": "Pipe", "name": "Pipe" },
              { "name": "Ball", "tag": "Ball", "transform": { "position": [-0.47, 2.2] },
                "components": [ { "type": "Rigidbody2D" }, { "type": "CircleCollider2D", "radius": 0.22, "sharedMaterial": { "friction": 0.2, "bounciness": 0.45 } } ] }
            ] }
            """;
        // The overlay adds just the test scene, so the "Pipe" prefab still comes from the shipped
        // content and a change to that content can fail this test.
        var files = new ContentOverlay(new ContentFolder(ShippedContent.Root)).Add("scenes/PipeRoll.json", level);
        var loader = new SceneLoader(files, new ComponentTypeRegistry().Register(typeof(RotatePipeOnHold).Assembly));
        var rt = new Runtime(new RuntimeOptions { SceneSource = loader, Input = new ScriptedInputSource() });
        var log = new MemoryLogSink();
        rt.Log.AddSink(log);
        Assert.True(rt.Scenes.LoadImmediately("PipeRoll"), string.Join("\n", log.Lines));
        var ball = rt.FindFirst<Rigidbody2D>()!;
        float lowest = float.MaxValue;
        // Allows at most 90 frames, 1.5 seconds, and stops early once the ball is out, so later
        // falling does not affect lowest.
        for (int i = 0; i < 90 && ball.Position.X < 1.4f; i++)
        {
            rt.Step(1 / 60.0);
            lowest = MathF.Min(lowest, ball.Position.Y);
        }
        // Out of the right-hand opening, moving right, never having dropped below the tube.
        Assert.True(ball.Position.X >= 1.4f, $"ball at {ball.Position}");
        Assert.InRange(ball.Position.Y, -1.2f, 0.3f);
        Assert.True(ball.Velocity.X > 1f, $"velocity {ball.Velocity}");
        Assert.True(lowest > -1.2f, $"lowest {lowest}");
    }
}
