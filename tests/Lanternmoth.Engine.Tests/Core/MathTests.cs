/*
 * Pins the numeric results of MathX helpers and of Transform's conversion between local and world
 * poses, using small cases that can be worked out by hand.
 */
namespace Lanternmoth.Engine.Tests.Core;

public class MathTests
{
    [Fact]
    public void Smooth_damp_matches_the_reference_numbers()
    {
        float v = 0f;
        // An infinite speed limit leaves the motion uncapped. The velocity is handed back through
        // v for the next call to continue from, so both numbers matter.
        float x = MathX.SmoothDamp(0f, 10f, ref v, 1f, float.PositiveInfinity, 0.1f);
        Assert.Equal(0.172634f, x, 5);
        Assert.Equal(3.275789f, v, 5);
    }

    /// <summary>
    /// Results lie above -180 and go up to 180. Half a turn comes out positive whichever way it is
    /// asked: 190 to 10 is -180, reported as 180, and so is -540 after one full turn is added.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(0f, 270f, -90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 190f, 180f)]
    [InlineData(190f, 10f, 180f)]
    [InlineData(0f, -540f, 180f)]
    public void Delta_angle_is_the_shortest_signed_difference(float a, float b, float expected) =>
        Assert.Equal(expected, MathX.DeltaAngle(a, b), 4);

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 12f, 10f)]
    [InlineData(5f, 5f, 1f, 5f)]
    [InlineData(10f, 0f, 4f, 6f)]
    public void Move_towards_lands_on_the_target_within_a_step(float from, float to, float step, float expected) =>
        Assert.Equal(expected, MathX.MoveTowards(from, to, step));

    /// <summary>
    /// Inside 0..1 the curve is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(2f, 1f)]
    public void Smoothstep_clamps_and_eases(float t, float expected) => Assert.Equal(expected, MathX.SmoothStep01(t), 5);

    [Fact]
    public void Transform_hierarchy_derives_world_pose_from_parents()
    {
        var rt = new Runtime();
        var parent = rt.CreateObject("Parent");
        var child = rt.CreateObject("Child", parent.Transform);
        parent.Transform.Position = new System.Numerics.Vector3(2, 1, 0);
        parent.Transform.Rotation = MathX.FromZ(90f);
        parent.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        // Scale, then rotation, then position: (1, 0) doubles to (2, 0), turns by 90 degrees to
        // (0, 2) and moves by (2, 1) to (2, 3).
        var p = child.Transform.Position;
        Assert.Equal(2f, p.X, 4);
        Assert.Equal(3f, p.Y, 4);
        Assert.Equal(90f, child.Transform.EulerAngles.Z, 3);
        // The inverse path: (0, 1) less (2, 1) is (-2, 0), turned back by 90 degrees it is (0, 2),
        // and halved it is (0, 1).
        child.Transform.Position = new System.Numerics.Vector3(0, 1, 0);
        Assert.Equal(0f, child.Transform.LocalPosition.X, 4);
        Assert.Equal(1f, child.Transform.LocalPosition.Y, 4);
        // Detaching keeps the world pose, so the parent's scale of 2 moves into the child's local
        // scale.
        child.Transform.SetParent(null);
        Assert.Equal(0f, child.Transform.Position.X, 4);
        Assert.Equal(1f, child.Transform.Position.Y, 4);
        Assert.Equal(2f, child.Transform.LocalScale.X, 4);
    }
}
