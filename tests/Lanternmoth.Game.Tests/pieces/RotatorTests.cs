using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.pieces;

public class RotatorTests
{
    private static float LocalZ(GameObject go) => go.Transform.LocalEulerAngles.Z;

    [Theory]
    // speed, frame time, frames making one second, local angle after it
    [InlineData(100f, 1 / 60.0, 60, 260f)]
    [InlineData(100f, 0.02, 50, 260f)]
    [InlineData(-100f, 0.02, 50, 100f)]
    public void A_spinner_turns_clockwise_by_its_speed_each_second_whatever_the_frame_rate(float speed, double dt, int frames, float expected)
    {
        var scene = new PieceScene();
        var go = scene.Object("Bar", Vector3.Zero, g => g.AddComponent<AutoRotate>().rotationSpeed = speed);
        scene.Rt.StepFrames(frames, dt);
        Assert.Equal(expected, LocalZ(go), 2);
    }

    /// <summary>Runs a swinging piece and writes down its local angle after every frame.</summary>
    private static List<float> Swing(float start, float angle, int frames, float wait = 0f)
    {
        var scene = new PieceScene();
        var go = scene.Object("Flap", Vector3.Zero, g =>
        {
            g.Transform.LocalEulerAngles = new Vector3(0f, 0f, start);
            var swing = g.AddComponent<AutoRotationBackForth>();
            (swing.rotationAngle, swing.waitSeconds) = (angle, wait);
        });
        var trace = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            scene.Rt.Step(1 / 60.0);
            trace.Add(LocalZ(go));
        }
        return trace;
    }

    [Theory]
    // start angle, swing, the arc it must keep to (as signed offsets from the start), where the first swing ends
    [InlineData(0f, 90f, 0f, 90f, 90f)]
    [InlineData(350f, 20f, 0f, 20f, 10f)]
    [InlineData(0f, 270f, -90f, 0f, 270f)]
    [InlineData(0f, 360f, 0f, 0f, 0f)]
    public void A_swing_goes_the_short_way_to_its_turned_angle_and_back(float start, float angle, float low, float high, float end)
    {
        var trace = Swing(start, angle, 600);
        foreach (float a in trace)
        {
            float offset = MathX.DeltaAngle(start, a);
            Assert.InRange(offset, low - 0.02f, high + 0.02f);
        }
        if (low == high) return; // 360 degrees: the piece never moves
        Assert.Contains(trace, a => MathF.Abs(MathX.DeltaAngle(a, end)) < 1e-3f);
        int reached = trace.FindIndex(a => MathF.Abs(MathX.DeltaAngle(a, end)) < 1e-3f);
        int back = trace.FindIndex(reached, a => MathF.Abs(MathX.DeltaAngle(a, start)) < 1e-3f);
        Assert.True(back > reached, "the piece swings back to its starting angle");
    }

    [Fact]
    public void With_the_defaults_a_flap_swings_a_quarter_turn_counter_clockwise_and_comes_to_rest_smoothly()
    {
        var trace = Swing(0f, 90f, 400);
        Assert.True(trace[0] > 0f && trace[0] < 5f, $"first frame at {trace[0]}");
        int reached = trace.FindIndex(a => a == 90f);
        Assert.True(reached > 10, $"reached on frame {reached + 1}");
        // Slowing down into the end: the last steps are far smaller than the fastest one.
        float fastest = 0f;
        for (int i = 1; i < reached; i++) fastest = MathF.Max(fastest, trace[i] - trace[i - 1]);
        Assert.True(fastest <= 100f / 60f + 1e-3f, $"fastest step {fastest} beyond rotateSpeed");
        Assert.True(trace[reached - 1] - trace[reached - 2] < fastest / 4f);
        // No pause: the frame that lands on the end is its only one, the next heads straight back.
        Assert.True(trace[reached + 1] < 90f && trace[reached + 1] > 89f, $"{trace[reached + 1]}");
    }

    [Fact]
    public void A_pause_holds_the_flap_at_each_end_for_waitSeconds()
    {
        var trace = Swing(0f, 90f, 400, wait: 0.5f);
        int reached = trace.FindIndex(a => a == 90f);
        int left = trace.FindIndex(reached, a => a < 90f);
        Assert.Equal(30, left - reached); // landing on the end starts the wait; 30 frames of 1/60 s later it swings back
    }

    [Fact]
    public void The_swing_works_on_local_angles_so_a_turned_parent_turns_it_whole()
    {
        var scene = new PieceScene();
        var parent = scene.Object("Holder", Vector3.Zero, g => g.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f));
        var flap = scene.Object("Flap", Vector3.Zero, g => g.AddComponent<AutoRotationBackForth>(), parent.Transform);
        var seen = new List<float>();
        for (int i = 0; i < 300; i++)
        {
            scene.Rt.Step(1 / 60.0);
            seen.Add(flap.Transform.EulerAngles.Z);
        }
        Assert.Equal(0f, flap.GetComponent<AutoRotationBackForth>()!.initialRotationZ, 3);
        Assert.Contains(seen, a => MathF.Abs(a - 135f) < 1e-3f);
        Assert.All(seen, a => Assert.InRange(a, 45f - 0.02f, 135f + 0.02f));
    }

    [Theory]
    // placed angle, swing, parent angle: the arc's first and last dot, as world angles
    [InlineData(0f, 90f, 0f, 0f, 90f)]
    [InlineData(350f, 20f, 0f, 350f, 370f)]
    [InlineData(0f, 270f, 30f, 30f, -60f)]
    public void A_swing_guide_dots_the_arc_the_flap_sweeps_the_short_way(float placed, float angle, float parentAngle, float first, float last)
    {
        var scene = new PieceScene();
        var parent = scene.Object("Holder", new Vector3(1f, 2f, 0f), g => g.Transform.LocalEulerAngles = new Vector3(0f, 0f, parentAngle));
        var flap = scene.Object("Flap", Vector3.Zero, g =>
        {
            g.Transform.LocalEulerAngles = new Vector3(0f, 0f, placed);
            g.AddComponent<AutoRotationBackForth>().rotationAngle = angle;
            g.AddComponent<SwingGuide>().radius = 2f;
        }, parent.Transform);
        flap.Transform.LocalPosition = Vector3.Zero;
        var batch = new LineBatch();
        scene.Rt.StepFrames(20); // mid-swing: the arc stays where it was
        batch.Collect(scene.Rt);
        Assert.True(batch.Count > 2);
        static Vector2 At(float degrees) => new Vector2(1f, 2f) + 2f * new Vector2(MathF.Cos(degrees * MathX.Deg2Rad), MathF.Sin(degrees * MathX.Deg2Rad));
        Assert.True(MoverRig.Near(batch[0].From, At(first), 1e-4f), $"{batch[0].From}");
        Assert.True(MoverRig.Near(batch[batch.Count - 1].From, At(last), 1e-4f), $"{batch[batch.Count - 1].From}");
        for (int i = 0; i < batch.Count; i++) Assert.Equal(2f, Vector2.Distance(batch[i].From, new Vector2(1f, 2f)), 4);
    }
}
