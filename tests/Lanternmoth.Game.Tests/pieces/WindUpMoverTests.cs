/*
 * These tests follow a piece that first backs away from its target and then glides onto it,
 * checking the path frame by frame. Leg sets up a rig between the origin and a point 4 to the
 * right, Run advances it by a number of frames of the given length, and Trace then holds one
 * position per frame. Where timing matters, the expected duration comes from the spring formula in
 * SpringSettleTime.
 */
using System.Numerics;

namespace Lanternmoth.Game.Tests.pieces;

public class WindUpMoverTests
{
    private static readonly Vector3 Origin = Vector3.Zero;
    private static readonly Vector3 FourRight = new(4f, 0f, 0f);

    private static MoverRig Leg(double dt, float overshoot = 0.1f, Vector2? velocity = null)
    {
        var rig = new MoverRig(MoverKind.WindUp, Origin, FourRight);
        var auto = rig.Piece.GetComponent<AutoMovement>()!;
        auto.overshootAmount = overshoot;
        if (velocity is { } v) auto.currentVelocity = v;
        return rig;
    }

    /// <summary>Seconds a critically damped spring with this smoothing time needs, from rest, to close a gap to within the tolerance.</summary>
    private static double SpringSettleTime(double gap, double smoothTime, double tolerance)
    {
        // The remaining gap, gap × (1 + ωt) × e^(-ωt), only shrinks with time, so halving the
        // interval closes in on the moment it meets the tolerance. For 0.8, 0.25 and 0.01, ω is 8
        // and the answer is about 0.8 seconds.
        double omega = 2.0 / smoothTime, lo = 0.0, hi = 100.0;
        for (int i = 0; i < 200; i++)
        {
            double t = (lo + hi) / 2;
            if (gap * (1 + omega * t) * Math.Exp(-omega * t) > tolerance) lo = t;
            else hi = t;
        }
        return lo;
    }

    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(0.02)]
    public void A_leg_backs_off_a_fifth_of_its_length_then_glides_onto_the_target_and_settles(double dt)
    {
        var rig = Leg(dt);
        rig.Run(300, dt);
        var xs = rig.Trace.Select(p => p.X).ToList();
        int deepest = xs.IndexOf(xs.Min());
        int arrived = xs.IndexOf(4f);

        // The wind-up point is 0.2 × 4 = 0.8 behind the start; the piece stops within 0.01 of it.
        Assert.InRange(xs[deepest], -0.8f, -0.79f);
        for (int i = 1; i <= deepest; i++) Assert.True(xs[i] < xs[i - 1], $"frame {i + 1} did not move back");
        for (int i = deepest + 1; i <= arrived; i++) Assert.True(xs[i] > xs[i - 1], $"frame {i + 1} did not move on");
        // The check ends one frame after arrival, because the return leg winds up beyond the
        // target and would rightly break the limit.
        Assert.True(xs.Take(arrived + 2).All(x => x <= 4f), "the glide never passes the target");
        Assert.All(rig.Trace, p => Assert.Equal(0f, p.Y));

        // The wind-up springs with half the smoothing time (0.25 s).
        double windUp = (deepest + 1) * dt;
        double spring = SpringSettleTime(0.8, 0.25, 0.01);
        Assert.InRange(windUp, spring * 0.9, spring * 1.1);
    }

    [Fact]
    public void Aiming_beyond_the_target_brings_the_piece_in_sooner_and_it_still_settles_exactly()
    {
        var aimBeyond = Leg(1 / 60.0, overshoot: 0.1f);
        var aimAt = Leg(1 / 60.0, overshoot: 0f);
        aimBeyond.Run(300, 1 / 60.0);
        aimAt.Run(300, 1 / 60.0);
        // Frames are compared at a distance of 0.1, since both runs only creep over the last
        // stretch.
        static int Close(MoverRig r) => r.FirstFrame(p => Vector2.Distance(p, new Vector2(4f, 0f)) < 0.1f);
        Assert.True(Close(aimBeyond) < Close(aimAt), $"beyond: {Close(aimBeyond)}, at: {Close(aimAt)}");
        Assert.Contains(new Vector2(4f, 0f), aimBeyond.Trace);
    }

    [Fact]
    public void The_return_leg_winds_up_beyond_the_end_marker()
    {
        var rig = Leg(0.02);
        rig.Run(400, 0.02);
        int arrived = rig.Trace.IndexOf(new Vector2(4f, 0f));
        // Only frames from the arrival on count. The wind-up point is 4 + 0.2 × 4 = 4.8, and the
        // piece turns within 0.01 of it.
        float farthest = rig.Trace.Skip(arrived).Max(p => p.X);
        Assert.InRange(farthest, 4.79f, 4.8f);
        Assert.Contains(Vector2.Zero, rig.Trace.Skip(arrived));
    }

    [Fact]
    public void A_velocity_left_in_the_smoothing_carries_into_the_next_leg()
    {
        // The seeded velocity points right while the wind-up point lies left, so one frame shows
        // which of them wins.
        var rig = Leg(0.02, velocity: new Vector2(6f, 0f));
        rig.Run(1, 0.02);
        Assert.True(rig.Trace[0].X > 0f, $"a piece still moving forward is not yanked back at once ({rig.Trace[0].X})");
    }
}
