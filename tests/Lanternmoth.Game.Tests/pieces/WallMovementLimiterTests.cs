/*
 * Checks the dragging of a WallMovementLimiter, which follows the pointer along one axis and is
 * held within a range around the place where it was set up. Most tests script a press on the wall
 * and a move, step past those frames and read the wall's position. Two of them also look in the
 * log for the clamped values the wall writes while it is dragged.
 */
using System.Globalization;
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.pieces;

public class WallMovementLimiterTests
{
    [Theory]
    // axis, ranges (min, max; NaN keeps the default 1.5), pointer target, expected position, log line. The wall starts at (1, 2, 0.5).
    [InlineData(false, float.NaN, float.NaN, 9f, -3f, 2.5f, 2f, "Clamped X: 2.5")]
    [InlineData(false, float.NaN, float.NaN, -9f, 4f, -0.5f, 2f, "Clamped X: -0.5")]
    [InlineData(false, float.NaN, float.NaN, 1.75f, 0f, 1.75f, 2f, "Clamped X: 1.75")]
    [InlineData(true, float.NaN, float.NaN, 5f, 9f, 1f, 3.5f, "Clamped Y: 3.5")]
    [InlineData(true, 0.5f, 2f, -3f, -9f, 1f, 1.5f, "Clamped Y: 1.5")]
    [InlineData(true, 0.5f, 2f, 0f, 9f, 1f, 4f, "Clamped Y: 4")]
    public void A_limiter_wall_follows_the_pointer_along_its_axis_within_its_range(bool vertical, float min, float max,
        float toX, float toY, float expectX, float expectY, string line)
    {
        var scene = new PieceScene();
        // NaN turns into null here, which leaves that side at its default. The minimum is a
        // distance below the starting place: with 0.5 and 2 around y = 2, the wall may go from 1.5
        // to 4.
        var wall = WallRig.LimiterWall(scene, new Vector3(1f, 2f, 0.5f), vertical,
            float.IsNaN(min) ? null : min, float.IsNaN(max) ? null : max);
        scene.Down(1, 1f, 2f);
        scene.Move(2, toX, toY);
        scene.Rt.StepFrames(3);
        var p = wall.Transform.Position;
        Assert.Equal(expectX, p.X, 4);
        Assert.Equal(expectY, p.Y, 4);
        // Compared exactly, because a drag changes only the chosen axis and must leave the depth
        // alone.
        Assert.Equal(0.5f, p.Z);
        Assert.Equal(line, Last(scene, vertical));
    }

    private static string Last(PieceScene scene, bool vertical)
    {
        string prefix = vertical ? "Clamped Y: " : "Clamped X: ";
        // Last throws when no line has this prefix, so a drag that logs nothing, or logs the wrong
        // axis, fails here.
        string last = scene.Log.Lines.Last(l => l.StartsWith(prefix, StringComparison.Ordinal));
        // The pointer's trip through screen pixels may leave a last-digit wobble; the line must still read as the number.
        float v = float.Parse(last[prefix.Length..], CultureInfo.InvariantCulture);
        // A logged 2.5000002 becomes 2.5 and so matches the text in the row; the invariant culture
        // keeps the decimal point on any machine.
        return prefix + MathF.Round(v, 4).ToString(CultureInfo.InvariantCulture);
    }

    [Fact]
    public void The_range_stays_measured_from_where_the_level_placed_the_wall()
    {
        var scene = new PieceScene();
        var wall = WallRig.LimiterWall(scene, new Vector3(1f, 2f, 0f));
        wall.Transform.Position = new Vector3(2.3f, 2f, 0f); // as the hint skill would put it
        scene.Down(1, 2.3f, 2f);
        scene.Move(2, 9f, 2f);
        scene.Rt.StepFrames(3);
        // 1 + 1.5 = 2.5. A range measured from the place the wall was moved to would let it reach
        // 2.3 + 1.5 = 3.8.
        Assert.Equal(2.5f, wall.Transform.Position.X, 4);
    }

    [Fact]
    public void A_tap_or_a_press_off_the_wall_moves_nothing_and_logs_nothing()
    {
        var scene = new PieceScene();
        var wall = WallRig.LimiterWall(scene, new Vector3(1f, 2f, 0f));
        scene.Down(1, 1.3f, 2f);
        scene.Up(1, 1.3f, 2f);
        // This press begins off the wall, and the move that follows must not pick the wall up
        // while the pointer is already down.
        scene.Down(3, -2f, -2f);
        scene.Move(4, 2f, 2f);
        scene.Up(6, 2f, 2f);
        scene.Rt.StepFrames(8);
        Assert.Equal(new Vector3(1f, 2f, 0f), wall.Transform.Position);
        Assert.DoesNotContain(scene.Log.Lines, l => l.StartsWith("Clamped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wall_created_before_the_camera_still_drags()
    {
        var input = new ScriptedInputSource();
        var rt = new Runtime(new RuntimeOptions { Input = input });
        // The scene is put together by hand because the order matters: the wall component is added
        // first and the camera last, within one batch.
        rt.BeginBatch();
        var go = rt.CreateObject("LimiterWall");
        go.Transform.Position = new Vector3(1f, 2f, 0f);
        PieceScene.Box(go, 1f, 0.4f);
        var wall = go.AddComponent<WallMovementLimiter>();
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>();
        rt.EndBatch();
        // The press is at the wall's centre, so a move to x = 2 should carry the wall to 2, which
        // is inside its default limit of 1 + 1.5 = 2.5.
        input.Add(1, PointerEventKind.Down, new Vector2(1f, 2f));
        input.Add(2, PointerEventKind.Move, new Vector2(2f, 2f));
        rt.StepFrames(3);
        Assert.Equal(2f, wall.Transform.Position.X, 4);
    }
}
