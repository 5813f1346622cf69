/*
 * Checks that the guide lines shown for rails, limiter ranges, mover tracks, spinning bars and
 * pipe handles agree with where those pieces can really go. Each test builds its own scene or
 * mover rig, adds a guide component to the piece and reads the geometry back, either from the
 * guide's TryGet methods or from a LineBatch that collects strokes from the runtime. Pointer
 * events are queued by frame number, so they have to be added before the frames that play them are
 * stepped. Most expected values are worked out from the placement and size of the piece, so
 * changing a position or size means redoing them.
 */
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.pieces;

public class PieceGuideTests
{
    [Fact]
    public void A_rail_guide_spans_its_rail_and_a_wall_dragged_to_an_end_stays_on_it()
    {
        var scene = new PieceScene();
        // The rail is 6 long and centred on x = 1, so its ends lie 3 to either side, at -2 and 4.
        var rail = WallRig.Rail(scene, new Vector3(1f, -1f, 0f), 6f);
        var guide = rail.AddComponent<RailGuide>();
        var wall = WallRig.RailWall(scene, rail, Vector3.Zero);
        Assert.True(guide.TryGetRail(out var start, out var end));
        Assert.True(MoverRig.Near(start, new Vector2(-2f, -1f), 1e-4f), $"{start}");
        Assert.True(MoverRig.Near(end, new Vector2(4f, -1f), 1e-4f), $"{end}");

        scene.Down(1, 1f, -1f);
        // The pointer goes far beyond the rail, so only the wall's own limit can stop it. With
        // half a width of 0.5 its centre must come to rest at 4 - 0.5 = 3.5.
        scene.Move(2, 20f, -1f);
        scene.Rt.StepFrames(3);
        // The wall's right edge meets the rail's drawn end cap.
        Assert.Equal(end.X, wall.Transform.Position.X + 0.5f, 4);
    }

    [Fact]
    public void A_turned_rail_guide_lies_along_the_rail_axis_through_its_centre()
    {
        var scene = new PieceScene();
        var rail = WallRig.Rail(scene, new Vector3(0f, 1f, 0f), 6f, turn: 30f);
        var guide = rail.AddComponent<RailGuide>();
        Assert.True(guide.TryGetRail(out var start, out var end));
        var axis = new Vector2(MathF.Cos(MathF.PI / 6f), MathF.Sin(MathF.PI / 6f));
        // Centre and direction together fix the line without spelling out both turned ends. The
        // direction runs from start to end, so swapped ends would fail the check below.
        var mid = (start + end) / 2f;
        Assert.True(MoverRig.Near(mid, new Vector2(0f, 1f), 1e-4f), $"{mid}");
        var d = Vector2.Normalize(end - start);
        Assert.True(MoverRig.Near(d, axis, 1e-4f), $"{d}");
    }

    /// <summary>
    /// The limits are distances from the starting place, not coordinates. Across, 1 - 1.5 = -0.5
    /// and 1 + 1.5 = 2.5 while y stays 2; upright, 2 - 0.5 = 1.5 and 2 + 2 = 4 while x stays 1.
    /// </summary>
    [Theory]
    // axis, min, max, expected low end, expected high end; the wall starts at (1, 2)
    [InlineData(false, 1.5f, 1.5f, -0.5f, 2f, 2.5f, 2f)]
    [InlineData(true, 0.5f, 2f, 1f, 1.5f, 1f, 4f)]
    public void A_range_guide_marks_the_limiter_range_and_stays_while_the_wall_moves(bool vertical, float min, float max,
        float lowX, float lowY, float highX, float highY)
    {
        var scene = new PieceScene();
        var wall = WallRig.LimiterWall(scene, new Vector3(1f, 2f, 0f), vertical, min, max);
        var guide = wall.GameObject.AddComponent<RangeGuide>();
        scene.Down(1, 1f, 2f);
        // Dragging before the range is read matters: a guide that measured from the wall's current
        // position would give shifted ends here.
        scene.Move(2, 9f, 9f);
        scene.Rt.StepFrames(3);
        Assert.True(guide.TryGetRange(out var low, out var high));
        Assert.Equal(new Vector2(lowX, lowY), low);
        Assert.Equal(new Vector2(highX, highY), high);
    }

    [Fact]
    public void Range_dashes_run_from_the_low_end_and_never_pass_the_high_end()
    {
        var scene = new PieceScene();
        var wall = WallRig.LimiterWall(scene, new Vector3(0f, 0f, 0f));
        var guide = wall.GameObject.AddComponent<RangeGuide>();
        (guide.dashLength, guide.gapLength) = (0.2f, 0.3f); // 3 units: six periods of 0.5

        Assert.Equal(6, guide.DashCount);
        Assert.True(guide.TryGetDash(0, out var a, out var b));
        Assert.Equal(new Vector2(-1.5f, 0f), a);
        Assert.Equal(-1.3f, b.X, 5);
        Assert.True(guide.TryGetDash(5, out a, out b));
        // The sixth dash starts at -1.5 + 5 × 0.5 = 1 and is full length; the last gap fills the
        // rest up to 1.5.
        Assert.Equal(1f, a.X, 5);
        Assert.Equal(1.2f, b.X, 5);
        Assert.False(guide.TryGetDash(6, out _, out _));

        guide.dashLength = 0.4f; // periods of 0.7: the fifth dash is cut at the high end
        Assert.Equal(5, guide.DashCount);
        // This dash starts at -1.5 + 4 × 0.7 = 1.3 and would run to 1.7 at full length, so it is
        // cut to 1.5. The count rounds up, as 3 / 0.7 is about 4.3.
        Assert.True(guide.TryGetDash(4, out a, out b));
        Assert.Equal(1.3f, a.X, 5);
        Assert.Equal(1.5f, b.X, 5);

        // Without gaps the range becomes one unbroken dash, rather than a row of touching dashes
        // 0.4 long.
        guide.gapLength = 0f;
        Assert.Equal(1, guide.DashCount);
        Assert.True(guide.TryGetDash(0, out a, out b));
        Assert.Equal((new Vector2(-1.5f, 0f), new Vector2(1.5f, 0f)), (a, b));
    }

    [Fact]
    public void A_track_guide_dots_the_line_a_saw_travels_and_follows_its_start_marker()
    {
        // The markers are 4 apart across and 3 in depth, which makes 5 in space; 4 × 4/5 gives the
        // 3.2 expected below.
        var rig = new MoverRig(MoverKind.Saw, Vector3.Zero, new Vector3(4f, 0f, 3f));
        var guide = rig.Piece.AddComponent<TrackGuide>();
        guide.dotSpacing = 0.4f;
        rig.Run(1, 0.02);
        // The depth difference shortens the travelled line to 3.2: eight gaps of 0.4.
        Assert.Equal(9, guide.DotCount);
        Assert.True(guide.TryGetDot(0, out var first));
        Assert.True(guide.TryGetDot(8, out var last));
        Assert.Equal(Vector2.Zero, first);
        Assert.Equal(3.2f, last.X, 4);
        Assert.False(guide.TryGetDot(9, out _));

        // Only the start marker moves, and the far dot rises by the same 1 unit. A line aimed
        // afresh at the end marker would slope down and miss y = 1.
        rig.Start.Position = new Vector3(0f, 1f, 0f);
        Assert.True(guide.TryGetDot(8, out last));
        Assert.Equal(new Vector2(3.2f, 1f), new Vector2(MathF.Round(last.X, 4), last.Y));
    }

    [Theory]
    [InlineData(MoverKind.Eased)]
    [InlineData(MoverKind.WindUp)]
    [InlineData(MoverKind.Cannon)]
    public void A_track_guide_reaches_from_marker_to_marker(MoverKind kind)
    {
        var rig = new MoverRig(kind, new Vector3(-1f, 0f, 0f), new Vector3(-1f, 3f, 0f));
        var guide = rig.Piece.AddComponent<TrackGuide>();
        // The spacing is left at the component's default, so this count depends on it: eleven dots
        // make ten gaps of 0.3 over the 3 units.
        Assert.Equal(11, guide.DotCount);
        Assert.True(guide.TryGetDot(10, out var last));
        Assert.True(MoverRig.Near(last, new Vector2(-1f, 3f), 1e-5f), $"{last}");
    }

    [Fact]
    public void Enabled_guides_give_the_renderer_their_strokes_and_stop_when_switched_off()
    {
        var scene = new PieceScene();
        var rail = WallRig.Rail(scene, Vector3.Zero, 6f);
        var guide = rail.AddComponent<RailGuide>();
        var batch = new LineBatch();
        batch.Collect(scene.Rt);
        Assert.Equal(1, batch.Count);
        Assert.True(guide.TryGetRail(out var start, out var end));
        Assert.Equal((LineStyle.Solid, start, end, guide.width, true), (batch[0].Style, batch[0].From, batch[0].To, batch[0].Width, batch[0].EndCaps));

        // The same batch is collected into again and again, and each Collect replaces what it
        // held. That is why the count returns to 1, not 2, once the rail is active again.
        rail.SetActive(false);
        batch.Collect(scene.Rt);
        Assert.Equal(0, batch.Count);
        rail.SetActive(true);
        batch.Collect(scene.Rt);
        Assert.Equal(1, batch.Count);
        // A fresh runtime yields nothing although the rail is still active in the other one, so
        // strokes belong to their own runtime.
        batch.Collect(new Runtime());
        Assert.Equal(0, batch.Count);
    }
}

public class SpinAndPipeGuideTests
{
    /// <summary>
    /// Gives the offset from a centre at an angle counted counter-clockwise from the positive x
    /// axis; 90 degrees at radius 1.5 is about (0, 1.5).
    /// </summary>
    private static Vector2 Polar(float degrees, float r) =>
        r * new Vector2(MathF.Cos(degrees * MathX.Deg2Rad), MathF.Sin(degrees * MathX.Deg2Rad));

    [Theory]
    // spin speed (clockwise positive), the side of each end its trail lies on (+1 counter-clockwise)
    [InlineData(100f, 1f)]
    [InlineData(-60f, -1f)]
    [InlineData(0f, 0f)]
    public void A_spinning_bar_trails_behind_both_ends_on_its_sweep_ring(float speed, float side)
    {
        var scene = new PieceScene();
        var centre = new Vector2(1f, -2f);
        var bar = scene.Object("Bar", new Vector3(centre, 0f), g =>
        {
            // A width of 300 has to come out as a reach of 1.5, half of 3 units, so 100 sprite
            // pixels make one unit.
            g.AddComponent<SpriteRenderer>().sprite = new Sprite { Width = 300, Height = 64 };
            g.AddComponent<AutoRotate>().rotationSpeed = speed;
            g.AddComponent<SpinGuide>();
        });
        scene.Rt.StepFrames(7);
        var guide = bar.GetComponent<SpinGuide>()!;
        Assert.Equal(1.5f, guide.Reach, 4);

        var batch = new LineBatch();
        batch.Collect(scene.Rt);
        // Picks out the trail by its solid style, so strokes of another style in the batch don't
        // upset the counts and indexes below.
        var trail = Enumerable.Range(0, batch.Count).Select(i => batch[i]).Where(s => s.Style == LineStyle.Solid).ToList();
        Assert.Equal(side == 0f ? 0 : 2 * SpinGuide.TrailSegments, trail.Count);
        if (side == 0f) return;
        float tip = bar.Transform.EulerAngles.Z;
        for (int end = 0; end < 2; end++)
        {
            // The trail strokes come grouped by end: the first TrailSegments belong to the tip at
            // the bar's angle, the rest to the tip half a turn away.
            var first = trail[end * SpinGuide.TrailSegments];
            var last = trail[end * SpinGuide.TrailSegments + SpinGuide.TrailSegments - 1];
            // Strokes are placed by their middle line, so half the trail's width is taken off to
            // keep the outer edge on the bar's reach.
            float r = 1.5f - guide.trailWidth * 0.5f;
            // It starts at the end of the bar and reaches round away from where the end is going.
            Assert.True(MoverRig.Near(first.From, centre + Polar(tip + end * 180f, r), 1e-3f), $"{first.From}");
            Assert.True(MoverRig.Near(last.To, centre + Polar(tip + end * 180f + side * guide.trailDegrees, r), 1e-3f), $"{last.To}");
            Assert.True(last.Color.a < first.Color.a);
        }
    }

    [Fact]
    public void A_pipe_handle_is_tied_to_the_point_its_pipe_turns_about_while_it_turns()
    {
        var scene = new PieceScene();
        var tube = scene.Object("Tube", new Vector3(-2f, 1f, 0f), _ => { });
        var handle = scene.Object("Handle", new Vector3(1.5f, -1f, 0f), g =>
        {
            PieceScene.Box(g, 1f, 1f);
            g.AddComponent<RotatePipeOnHold>().pipe = tube;
            g.AddComponent<PipeLink>();
        });
        // No release is queued, so the handle stays held through all 30 frames.
        scene.Down(1, 1.5f, -1f);
        scene.Rt.StepFrames(30);
        // Without a real turn, the unchanged shaft ends checked next would prove nothing.
        Assert.NotEqual(0f, tube.Transform.EulerAngles.Z);

        var link = handle.GetComponent<PipeLink>()!;
        Assert.True(link.TryGetShaft(out var from, out var to));
        Assert.Equal((new Vector2(1.5f, -1f), new Vector2(-2f, 1f)), (from, to));
        var batch = new LineBatch();
        batch.Collect(scene.Rt);
        Assert.Equal((from, to), (batch[0].From, batch[0].To));
    }
}
