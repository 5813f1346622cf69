using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.level;

[Collection(SceneSingletons.Name)]
public class PathTrajectoryTests
{
    private static LevelScene Level(int index) => new LevelScene(new LevelOptions { LevelIndex = index }).Load();

    /// <summary>Points relative to the fire point, aimed along +x: a launch of 500 × 0.02 s = 10 units per second.</summary>
    private static Vector3[] Relative(LevelScene f)
    {
        f.FirePoint.Rotation = Quaternion.Identity;
        var origin = f.FirePoint.Position;
        return f.Dots.CalculateTrajectoryPoints().Select(p => p - origin).ToArray();
    }

    [Fact]
    public void Each_dot_lies_at_the_first_whole_step_where_the_flight_has_covered_the_spacing()
    {
        var f = Level(11);
        var points = Relative(f);
        Assert.Equal(10, points.Length);
        Assert.Equal(Vector3.Zero, points[0]);
        // Three steps of 0.02 s per dot; the fall is 0.02 × 0.1962 × (1 + 2 + … + steps).
        var expected = new[] { (0.6, -0.023544), (1.2, -0.082404), (1.8, -0.17658) };
        for (int k = 0; k < expected.Length; k++)
        {
            Assert.Equal(expected[k].Item1, points[k + 1].X, 1e-4);
            Assert.Equal(expected[k].Item2, points[k + 1].Y, 1e-4);
            Assert.Equal(0f, points[k + 1].Z);
        }
    }

    [Fact]
    public void The_launch_force_is_the_one_the_cannon_had_at_creation_and_no_spacing_keeps_every_point_at_the_fire_point()
    {
        var f = Level(11);
        var before = Relative(f);
        f.Cannon.shootForce = 900f;
        Assert.Equal(before, Relative(f));

        f.Dots.distanceBetweenPoints = 0f;
        Assert.All(Relative(f), p => Assert.Equal(Vector3.Zero, p));
    }

    [Theory]
    [InlineData(10, false, true)]
    [InlineData(11, false, false)]
    [InlineData(11, true, true)]
    [InlineData(1, false, true)]
    public void The_dots_show_on_the_first_ten_levels_and_later_once_the_skill_is_used(int level, bool skillUsed, bool shown)
    {
        var f = Level(level);
        f.Step();
        if (skillUsed) PathPrediction.instance!.pathVisibility = true;
        f.Step();

        var dots = f.Dots.trajectoryDots;
        Assert.Equal(10, dots.Count);
        Assert.All(dots, d => Assert.Equal(shown, d.ActiveSelf));
        Assert.All(dots, d => Assert.Null(d.Transform.Parent));
        if (!shown) return;
        var points = f.Dots.CalculateTrajectoryPoints();
        var alphas = dots.Select(d => d.GetComponent<SpriteRenderer>()!.material!.color.a).ToArray();
        // The template fades the dots out over the first eight of its ten (fade distance 0.8).
        Assert.Equal(new[] { 1f, 0.875f, 0.75f, 0.625f, 0.5f, 0.375f, 0.25f, 0.125f, 0f, 0f }, alphas.Select(a => MathF.Round(a, 5)));
        for (int i = 0; i < dots.Count; i++) Assert.Equal(points[i], dots[i].Transform.Position);
    }

    [Fact]
    public void A_level_without_the_path_prediction_component_shows_no_dots_past_level_ten()
    {
        var f = Level(11);
        f.Step();
        f.Rt.Destroy(PathPrediction.instance!.GameObject);
        f.Step(3);
        Assert.All(f.Dots.trajectoryDots, d => Assert.False(d.ActiveSelf));
    }

    [Fact]
    public void A_dot_without_a_renderer_is_placed_and_shown()
    {
        var f = Level(10);
        var bare = f.Rt.CreateObject("Bare");
        f.Dots.trajectoryDots[3] = bare;
        f.Step();
        Assert.True(bare.ActiveSelf);
        Assert.Equal(f.Dots.CalculateTrajectoryPoints()[3], bare.Transform.Position);
    }
}
