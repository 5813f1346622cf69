using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.pieces;

public class WallMovementTests
{
    private static Vector3 V(float x, float y) => new(x, y, 0f);

    [Theory]
    // rail length, rail x scale, wall width, press, drag to, expected wall x (the rail lies on y = 0)
    [InlineData(6f, 1f, 1f, 0.2f, 1.2f, 1.0f)]    // inside: the wall keeps the grab offset
    [InlineData(6f, 1f, 1f, 0f, 10f, 2.5f)]       // past the right end: edge on the rail's edge
    [InlineData(6f, 1f, 1f, 0f, -10f, -2.5f)]     // past the left end
    [InlineData(3f, 2f, 1f, 0f, 10f, 2f)]         // rail scaled by 2: the wall's world half width (0.5) is taken in rail units, so 2, not 2.5
    [InlineData(1f, 1f, 2f, 0f, -3f, 0.5f)]       // wall wider than its rail, aimed below the low end: the low end
    [InlineData(1f, 1f, 2f, 0f, 3f, -0.5f)]       // ... aimed at or above it: the high end
    public void A_rail_wall_follows_the_pointer_within_its_rail(float length, float scaleX, float width, float press, float dragTo, float expectedX)
    {
        var scene = new PieceScene();
        var rail = WallRig.Rail(scene, V(0f, 0f), length, scaleX: scaleX);
        var wall = WallRig.RailWall(scene, rail, Vector3.Zero, width / scaleX);
        scene.Down(1, press, 0.1f);
        scene.Move(3, dragTo, 0.6f);
        scene.Rt.StepFrames(5);
        Assert.True(wall.isDragging);
        Assert.Equal(expectedX, wall.Transform.Position.X, 4);
        Assert.Equal(0f, wall.Transform.Position.Y, 5);
        // The pointer is taken at the wall's own depth, so the grab offset lies in its plane.
        Assert.Equal(0f, wall.offset.Z, 5);
    }

    [Fact]
    public void A_grabbed_wall_off_its_rail_axis_snaps_onto_it_in_the_grab_frame()
    {
        var scene = new PieceScene();
        var rail = WallRig.Rail(scene, V(0f, 1f), 6f);
        var wall = WallRig.RailWall(scene, rail, new Vector3(1f, 0.15f, 0f));
        scene.Down(1, 1f, 1.15f);
        scene.Rt.Step(1 / 60.0);
        Assert.Equal(V(1f, 1f), wall.Transform.Position);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_leave_the_wall_where_it_was()
    {
        var scene = new PieceScene();
        var rail = WallRig.Rail(scene, V(0f, 0f), 6f);
        var wall = WallRig.RailWall(scene, rail, new Vector3(1f, 0.15f, 0f));
        scene.Down(1, 1f, 0.15f);
        scene.Up(1, 1f, 0.15f);
        scene.Rt.StepFrames(3);
        Assert.False(wall.isDragging);
        Assert.Equal(V(1f, 0.15f), wall.Transform.Position);
    }

    [Fact]
    public void The_release_ends_the_drag_wherever_it_happens_and_a_press_off_the_wall_grabs_nothing()
    {
        var scene = new PieceScene();
        var rail = WallRig.Rail(scene, V(0f, 0f), 6f);
        var wall = WallRig.RailWall(scene, rail, Vector3.Zero);
        scene.Down(1, 0f, 0f);
        scene.Move(3, 2f, 0f);
        scene.Up(5, 2f, 3f); // released far off the wall; the release frame does not move it
        scene.Down(8, -2f, 2f);
        scene.Move(9, -2f, 0f);
        scene.Up(10, -2f, 0f);
        scene.Rt.StepFrames(12);
        Assert.False(wall.isDragging);
        Assert.Equal(2f, wall.Transform.Position.X, 4);
        Assert.Equal(0f, wall.Transform.Position.Y, 5);
    }

    [Fact]
    public void Overlapping_walls_under_one_press_are_both_grabbed_and_both_follow()
    {
        var scene = new PieceScene();
        var rail = WallRig.Rail(scene, V(0f, 0f), 8f);
        var a = WallRig.RailWall(scene, rail, Vector3.Zero, name: "A");
        var b = WallRig.RailWall(scene, rail, new Vector3(0.3f, 0f, 0f), name: "B");
        scene.Down(1, 0.15f, 0f);
        scene.Move(2, 1.15f, 0f);
        scene.Rt.StepFrames(3);
        Assert.Equal(1f, a.Transform.Position.X, 4);
        Assert.Equal(1.3f, b.Transform.Position.X, 4);
    }
}
