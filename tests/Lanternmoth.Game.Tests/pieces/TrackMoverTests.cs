/*
 * Steps movers along a track between two markers and checks their timing, path and turning points.
 * Most tests build a MoverRig for one MoverKind, run it for a number of frames at a fixed frame
 * delta and then search the recorded Trace. Frames are counted from 1, so frame n is Trace[n - 1].
 * Eased movers follow a smoothstep curve over time, while the saw and the cannon keep a constant
 * speed, and the two sorts also differ in how they treat a piece that starts off its track.
 */
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.pieces;

public class TrackMoverTests
{
    private static readonly Vector3 Origin = Vector3.Zero;
    /// <summary>
    /// The frame counts expected below rest on this length of 4. EndPoint is the same marker
    /// without its depth, so the two must change together.
    /// </summary>
    private static readonly Vector3 FourRight = new(4f, 0f, 0f);
    private static readonly Vector2 EndPoint = new(4f, 0f);

    [Theory]
    // A 4-unit track at the default 2 units per second: a leg lasts 2 s whatever the frame rate.
    [InlineData(MoverKind.Eased, 1 / 60.0, 120)]
    [InlineData(MoverKind.Eased, 0.02, 100)]
    [InlineData(MoverKind.Saw, 1 / 60.0, 120)]
    [InlineData(MoverKind.Saw, 0.02, 100)]
    [InlineData(MoverKind.Cannon, 1 / 60.0, 120)]
    [InlineData(MoverKind.Cannon, 0.02, 100)]
    public void A_leg_lasts_its_length_over_the_speed(MoverKind kind, double dt, int arrivalFrame)
    {
        var rig = new MoverRig(kind, Origin, FourRight);
        // 2 s are 120 frames of 1/60 s or 100 frames of 0.02 s. The five extra frames let a
        // slightly late arrival be reported with its real frame number.
        rig.Run(arrivalFrame + 5, dt);
        Assert.Equal(arrivalFrame, rig.FirstFrame(p => MoverRig.Near(p, EndPoint)));
    }

    [Theory]
    [InlineData(MoverKind.Eased, 1 / 60.0)]
    [InlineData(MoverKind.Eased, 0.02)]
    [InlineData(MoverKind.Saw, 1 / 60.0)]
    [InlineData(MoverKind.Saw, 0.02)]
    [InlineData(MoverKind.Cannon, 0.02)]
    [InlineData(MoverKind.WindUp, 1 / 60.0)]
    [InlineData(MoverKind.WindUp, 0.02)]
    public void With_no_pause_a_mover_rests_one_frame_after_arriving_and_then_heads_back(MoverKind kind, double dt)
    {
        var rig = new MoverRig(kind, Origin, FourRight);
        rig.Run(400, dt);
        int arrived = rig.FirstFrame(p => MoverRig.Near(p, EndPoint));
        // The search starts at the arrival, because the piece is away from the end on the frames
        // before it as well.
        int left = rig.FirstFrame(p => !MoverRig.Near(p, EndPoint), arrived);
        Assert.True(arrived > 0);
        // The piece stands at the end on the arrival frame and on the next one, and has moved off
        // by the one after: arriving on 100 means leaving on 102.
        Assert.Equal(arrived + 2, left);
        int home = rig.FirstFrame(p => MoverRig.Near(p, Vector2.Zero), left);
        Assert.True(home > left, "the return leg reaches the start marker");
    }

    [Theory]
    // frame delta, pause: the flip frame's wait ends on the first frame at least the pause later
    [InlineData(MoverKind.Eased, 0.02, 0.5f, 26)]
    [InlineData(MoverKind.Eased, 1 / 60.0, 0.5f, 31)]
    [InlineData(MoverKind.Saw, 0.02, 0.5f, 26)]
    [InlineData(MoverKind.Saw, 1 / 60.0, 0.25f, 16)]
    [InlineData(MoverKind.WindUp, 0.02, 0.1f, 6)]
    public void The_pause_at_an_end_lasts_waitSeconds_of_game_time(MoverKind kind, double dt, float wait, int framesAtEnd)
    {
        var rig = new MoverRig(kind, Origin, FourRight, waitSeconds: wait);
        rig.Run(400, dt);
        int arrived = rig.FirstFrame(p => MoverRig.Near(p, EndPoint));
        int left = rig.FirstFrame(p => !MoverRig.Near(p, EndPoint), arrived);
        // The arrival frame counts too: a pause of 0.5 s at 0.02 s is 25 frames, and one more
        // makes 26. In the same way 0.25 s at 1/60 s is 15 frames and makes 16.
        Assert.Equal(framesAtEnd, left - arrived);
    }

    [Fact]
    public void An_eased_leg_starts_and_ends_at_rest_and_is_halfway_at_half_time()
    {
        var rig = new MoverRig(MoverKind.Eased, Origin, FourRight);
        rig.Run(120, 1 / 60.0);
        // Trace[59] is frame 60, one second into a leg of two.
        Assert.Equal(2f, rig.Trace[59].X, 3);
        float first = rig.Trace[0].X;
        float middle = rig.Trace[60].X - rig.Trace[59].X;
        float last = rig.Trace[119].X - rig.Trace[118].X;
        // Peak speed of the smoothstep curve is 1.5 × length / duration = 3 units per second.
        Assert.Equal(3f / 60f, middle, 3);
        // The first step is about 4 × 3 × (1/120)² = 0.0008, while a twentieth of the middle step
        // of 0.05 is 0.0025.
        Assert.True(first < middle / 20f && last < middle / 20f, $"first {first}, last {last}, middle {middle}");
        Assert.Equal(EndPoint, rig.Trace[119]);
    }

    [Theory]
    [InlineData(MoverKind.Eased)]
    [InlineData(MoverKind.Saw)]
    [InlineData(MoverKind.WindUp)]
    public void A_level_may_send_a_mover_to_its_start_marker_first(MoverKind kind)
    {
        // From the middle of the track both markers are 2 units away, so the one reached first
        // shows which way the mover set out.
        var rig = new MoverRig(kind, Origin, FourRight, at: new Vector3(2f, 0f, 0f), movingToEnd: false);
        rig.Run(300, 0.02);
        int home = rig.FirstFrame(p => MoverRig.Near(p, Vector2.Zero));
        int end = rig.FirstFrame(p => MoverRig.Near(p, EndPoint));
        Assert.True(home > 0 && home < end, $"start marker reached on frame {home}, end marker on {end}");
    }

    [Fact]
    public void A_cannon_always_slides_towards_its_end_marker_first()
    {
        // The flag that sends the other movers to the start marker is passed here too, and the
        // cannon must head for the end all the same.
        var rig = new MoverRig(MoverKind.Cannon, Origin, FourRight, at: new Vector3(2f, 0f, 0f), movingToEnd: false);
        rig.Run(200, 0.02);
        int home = rig.FirstFrame(p => MoverRig.Near(p, Vector2.Zero));
        int end = rig.FirstFrame(p => MoverRig.Near(p, EndPoint));
        Assert.True(end > 0 && end < home, $"end marker reached on frame {end}, start marker on {home}");
    }

    [Fact]
    public void A_constant_speed_mover_off_its_track_goes_straight_to_its_target_then_keeps_to_the_track()
    {
        var from = new Vector2(1f, 2f);
        var rig = new MoverRig(MoverKind.Saw, Origin, FourRight, at: new Vector3(from, 0f));
        rig.Run(300, 0.02);
        int arrived = rig.FirstFrame(p => MoverRig.Near(p, EndPoint));
        var line = Vector2.Normalize(EndPoint - from);
        for (int i = 0; i < arrived; i++)
        {
            // The cross product with a unit vector is the distance from the line, so the piece may
            // stray by less than 0.0001.
            var d = rig.Trace[i] - from;
            Assert.True(MathF.Abs(d.X * line.Y - d.Y * line.X) < 1e-4f, $"frame {i + 1} at {rig.Trace[i]} is off the straight line");
        }
        // Its constant speed holds on the slanted approach too.
        Assert.Equal(0.04f, Vector2.Distance(rig.Trace[10], rig.Trace[9]), 4);
        // From the arrival on, the legs run from marker to marker, so the piece must not return to
        // the height of 2 it started from.
        for (int i = arrived; i < rig.Trace.Count; i++) Assert.Equal(0f, rig.Trace[i].Y, 5);
    }

    [Fact]
    public void An_eased_mover_off_its_track_is_put_on_it_in_the_first_frame()
    {
        var rig = new MoverRig(MoverKind.Eased, Origin, FourRight, at: new Vector3(1f, 2f, 0f));
        rig.Run(1, 0.02);
        Assert.Equal(0f, rig.Trace[0].Y);
        // The eased position is worked out from the start marker, not from where the piece stood.
        // One frame is a hundredth of the leg, which puts x at about 0.0012 instead of near 1.
        Assert.True(rig.Trace[0].X < 0.01f);
    }

    [Fact]
    public void Moving_a_saw_start_marker_shifts_its_later_legs_but_keeps_their_direction_and_length()
    {
        var rig = new MoverRig(MoverKind.Saw, Origin, FourRight);
        // The saw arrives on frame 100 and still rests on 101, so the markers are moved before the
        // way back begins.
        rig.Run(101, 0.02);
        Assert.True(MoverRig.Near(rig.Here, EndPoint));
        rig.Start.Position = new Vector3(0f, 1f, 0f);
        rig.End.Position = new Vector3(9f, 9f, 0f); // read once at the start, never again
        rig.Run(400, 0.02);
        // The legs now run between (0, 1) and (4, 1), the new start plus the old 4 units to the
        // right. A saw that read its end marker again would make for (9, 9).
        int back = rig.FirstFrame(p => MoverRig.Near(p, new Vector2(0f, 1f)), 102);
        int out2 = rig.FirstFrame(p => MoverRig.Near(p, new Vector2(4f, 1f)), back);
        Assert.True(back > 0 && out2 > back, $"new start reached on {back}, shifted end on {out2}");
    }

    [Theory]
    [InlineData(MoverKind.Saw)]
    [InlineData(MoverKind.Cannon)]
    public void Markers_at_different_depths_shorten_a_constant_speed_track(MoverKind kind)
    {
        // Direction (4, 0, 3) / 5 keeps only 0.8 of its length in the plane; the length stays 4.
        var rig = new MoverRig(kind, Origin, new Vector3(4f, 0f, 3f), at: new Vector3(0f, 0f, 2f));
        rig.Run(200, 0.02);
        // The piece began at depth 2, and moving along the track brings it to exactly 0.
        Assert.Equal(0f, rig.Piece.Transform.Position.Z);
        float farthest = rig.Trace.Max(p => p.X);
        // 4 × 0.8 = 3.2, so the piece turns back short of the end marker's x of 4.
        Assert.Equal(3.2f, farthest, 4);
    }

    [Theory]
    [InlineData(MoverKind.Eased)]
    [InlineData(MoverKind.Saw)]
    [InlineData(MoverKind.WindUp)]
    public void Coinciding_markers_hold_the_piece_on_the_marker(MoverKind kind)
    {
        var marker = new Vector3(1f, 1f, 0f);
        var rig = new MoverRig(kind, marker, marker, at: new Vector3(1f, 1f, 0f));
        rig.Run(30, 0.02);
        // A NaN from normalising a track of no length would fail this exact comparison.
        foreach (var p in rig.Trace) Assert.Equal(new Vector2(1f, 1f), p);
    }

    [Fact]
    public void A_saw_on_coinciding_markers_turns_again_after_every_pause()
    {
        var marker = new Vector3(1f, 1f, 0f);
        var rig = new MoverRig(MoverKind.Saw, marker, marker, waitSeconds: 0.1f);
        var saw = rig.Piece.GetComponent<SawMovement>()!;
        var turns = new List<int>();
        // Read before the first step, or the turn on frame 1 would go unseen. The loop steps the
        // runtime itself because the flag has to be looked at after each frame.
        bool last = saw.movingToEnd;
        for (int f = 1; f <= 30; f++)
        {
            rig.Rt.Step(0.02);
            if (saw.movingToEnd != last) turns.Add(f);
            last = saw.movingToEnd;
        }
        // Started on frame 1; each 0.1 s pause ends on the fifth frame after the turn.
        Assert.Equal(new[] { 1, 6, 11, 16, 21, 26 }, turns);
    }

    [Theory]
    [InlineData(MoverKind.Eased)]
    [InlineData(MoverKind.Saw)]
    [InlineData(MoverKind.Cannon)]
    [InlineData(MoverKind.WindUp)]
    public void A_mover_stands_still_while_game_time_is_stopped_and_goes_on_after(MoverKind kind)
    {
        var rig = new MoverRig(kind, Origin, FourRight);
        rig.Run(20, 0.02);
        var before = rig.Here;
        // Run goes on passing 0.02 s per frame; it is the scale of 0 that makes game time stand
        // still.
        rig.Rt.Time.TimeScale = 0f;
        rig.Run(30, 0.02);
        Assert.Equal(before, rig.Here);
        rig.Rt.Time.TimeScale = 1f;
        rig.Run(3, 0.02);
        Assert.NotEqual(before, rig.Here);
    }

    [Theory]
    [InlineData(MoverKind.Eased)]
    [InlineData(MoverKind.Saw)]
    [InlineData(MoverKind.WindUp)]
    public void Switching_a_mover_off_ends_its_track_and_switching_it_on_does_not_restart_it(MoverKind kind)
    {
        var rig = new MoverRig(kind, Origin, FourRight);
        rig.Run(20, 0.02);
        // Switching the object off ends its movement for good, so a level that hides a mover and
        // shows it again gets a piece that stands still.
        rig.Piece.SetActive(false);
        rig.Run(5, 0.02);
        rig.Piece.SetActive(true);
        // Read once the piece is on again, so a move in any of the next 50 frames would show at
        // the end.
        var where = rig.Here;
        rig.Run(50, 0.02);
        Assert.Equal(where, rig.Here);
    }

    [Fact]
    public void A_mover_without_markers_stays_put_and_says_so()
    {
        // Built without MoverRig, which takes two marker positions; here the saw is never given
        // any.
        var scene = new PieceScene();
        var go = scene.Object("Saw", new Vector3(1f, 1f, 0f), g => g.AddComponent<SawMovement>());
        scene.Rt.StepFrames(10, 0.02);
        Assert.Equal(new Vector3(1f, 1f, 0f), go.Transform.Position);
        // Standing still would not tell a level's maker what is missing, so the warning is
        // required as well.
        Assert.Contains(scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Line.Contains("no track markers"));
    }
}
