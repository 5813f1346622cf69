/*
 * Checks the row of dots that previews a shot: where the points fall, when the dots show, how they
 * fade, and which field values the content check accepts. Most tests build a level scene at a
 * chosen index, change fields on its trajectory component or step frames, then compare the
 * calculated points with the dots' state. Point calculation can be called without stepping, while
 * visibility and fading are read after a step. The last test builds no scene and runs the loader's
 * check over in-memory content. The collection keeps these tests from running beside others that
 * use the same static instances.
 */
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
        // Turning the fire point changes the scene itself, so a later calculation in the same test
        // is aimed along +x too. Subtracting the origin then makes the expected numbers
        // independent of where the level puts its cannon.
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
        // The trajectory holds a force of its own, so changing the cannon's afterwards must leave
        // the row exactly as it was.
        f.Cannon.shootForce = 900f;
        Assert.Equal(before, Relative(f));

        f.Dots.distanceBetweenPoints = 0f;
        Assert.All(Relative(f), p => Assert.Equal(Vector3.Zero, p));
    }

    /// <summary>
    /// Level 10 is the last that shows dots unasked and 11 the first that needs the flag, so the
    /// rows sit on both sides of that limit.
    /// </summary>
    [Theory]
    [InlineData(10, false, true)]
    [InlineData(11, false, false)]
    [InlineData(11, true, true)]
    [InlineData(1, false, true)]
    public void The_dots_show_on_the_first_ten_levels_and_later_once_the_skill_is_used(int level, bool skillUsed, bool shown)
    {
        var f = Level(level);
        f.Step();
        // The flag is set between two steps, so the second frame has to pick it up on dots that
        // already exist.
        if (skillUsed) PathPrediction.instance!.pathVisibility = true;
        f.Step();

        var dots = f.Dots.trajectoryDots;
        Assert.Equal(10, dots.Count);
        Assert.All(dots, d => Assert.Equal(shown, d.ActiveSelf));
        // The dots have no parent, so their positions are world positions and can be compared
        // directly with the calculated points below.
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
        // Level 11 depends on the flag, so removing its holder must count as not shown, and
        // further frames must still run without it.
        f.Rt.Destroy(PathPrediction.instance!.GameObject);
        f.Step(3);
        Assert.All(f.Dots.trajectoryDots, d => Assert.False(d.ActiveSelf));
    }

    [Fact]
    public void A_dot_without_a_renderer_is_placed_and_shown()
    {
        var f = Level(10);
        var bare = f.Rt.CreateObject("Bare");
        // The replacement goes into the list before the first step, so that step has to place and
        // activate an object that has no material to fade.
        f.Dots.trajectoryDots[3] = bare;
        f.Step();
        Assert.True(bare.ActiveSelf);
        Assert.Equal(f.Dots.CalculateTrajectoryPoints()[3], bare.Transform.Position);
    }

    // Each of these made the flight loop forever: steps that cover no distance, or too many of them.
    [Theory]
    [InlineData("a spacing of 1e12", 1e12f, 0f, 500f, -9.81f)]
    [InlineData("a cannon at (3e38, 3e38)", 0.5f, 3e38f, 500f, -9.81f)]
    [InlineData("no launch and no gravity", 0.5f, 0f, 0f, 0f)]
    public async Task A_flight_whose_steps_cover_nothing_ends_and_the_row_stays_at_its_last_point(string what, float spacing, float cannonAt, float force, float gravity)
    {
        var f = Level(10);
        f.Dots.distanceBetweenPoints = spacing;
        f.Dots.shootForce = force;
        f.Rt.Physics.Gravity = new Vector2(0f, gravity);
        f.FirePoint.Position = cannonAt == 0f ? new Vector3(0f, 3.5f, 0f) : new Vector3(cannonAt, cannonAt, 0f);

        // On a worker so that a flight that never ends fails the test instead of stalling the run.
        var row = Task.Run(() => f.Dots.CalculateTrajectoryPoints().ToArray());
        // WhenAny returns whichever task finished first, so getting the delay back means the
        // flight was still running after 30 seconds. Awaiting the row afterwards yields its points
        // or rethrows what it threw.
        Assert.True(await Task.WhenAny(row, Task.Delay(TimeSpan.FromSeconds(30))) == row, $"the flight with {what} never ended");
        var points = await row;
        Assert.Equal(10, points.Length);
        Assert.Equal(f.FirePoint.Position, points[0]);
        Assert.All(points, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"{what}: {p}"));
        // With spacing 1e12 the flight does move before it ends, so that row is held to finite
        // points and not to identical ones.
        if (force == 0f || cannonAt != 0f) Assert.All(points, p => Assert.Equal(points[0], p));
    }

    [Fact]
    public void Without_a_fire_point_every_dot_is_hidden()
    {
        var f = Level(10);
        f.Step();
        Assert.All(f.Dots.trajectoryDots, d => Assert.True(d.ActiveSelf));
        f.Dots.firePoint = null;
        f.Step(2);
        Assert.Empty(f.Dots.CalculateTrajectoryPoints());
        Assert.All(f.Dots.trajectoryDots, d => Assert.False(d.ActiveSelf));
        // Two frames and a direct calculation ran without a fire point, yet the message may appear
        // once, not per frame.
        Assert.Equal(1, f.Log.Count("PathTrajectory on 'Cannon' has no fire point; the dots stay hidden."));
    }

    [Fact]
    public void A_fade_over_no_distance_shows_the_first_dot_and_fades_the_rest_at_once()
    {
        var f = Level(10);
        // Zero is refused by the content check but can still be set in code, so the fade must give
        // the first dot full alpha and not an undefined value.
        f.Dots.fadeDistance = 0f;
        f.Step();
        var alphas = f.Dots.trajectoryDots.Select(d => d.GetComponent<SpriteRenderer>()!.material!.color.a);
        Assert.Equal(new[] { 1f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f }, alphas);
    }

    /// <summary>
    /// A null error means the value passes. Both ends of the ranges are covered: 1000 and 1 are
    /// still accepted as upper limits, while zero is refused for all three fields.
    /// </summary>
    [Theory]
    [InlineData("trajectoryPoints", "6", null)]
    [InlineData("trajectoryPoints", "1000", null)]
    [InlineData("trajectoryPoints", "0", "expected a whole number from 1 to 1000, not 0")]
    [InlineData("trajectoryPoints", "100000000", "expected a whole number from 1 to 1000, not 100000000")]
    [InlineData("distanceBetweenPoints", "0.4", null)]
    [InlineData("distanceBetweenPoints", "0", "expected a number more than 0 and at most 100, not 0")]
    [InlineData("distanceBetweenPoints", "-1", "expected a number more than 0 and at most 100, not -1")]
    [InlineData("distanceBetweenPoints", "1e12", "expected a number more than 0 and at most 100, not 1e12")]
    [InlineData("fadeDistance", "1", null)]
    [InlineData("fadeDistance", "0", "expected a number more than 0 and at most 1, not 0")]
    [InlineData("fadeDistance", "1.5", "expected a number more than 0 and at most 1, not 1.5")]
    public void The_content_check_names_a_dot_field_out_of_its_range(string field, string value, string? error)
    {
        // The dot prefab is supplied so that its reference resolves. The value is pasted unquoted
        // into the JSON, and the error repeats it as written, such as 1e12.
        var files = new MemoryContentFiles()
            .Add("prefabs/Dot.json", """{ "components": [ { "type": "SpriteRenderer" } ] }""")
            .Add("scenes/Level01.json", $$"""
                { "objects": [ { "name": "Cannon", "components": [ { "type": "PathTrajectory", "dotPrefab": "Dot", "{{field}}": {{value}} } ] } ] }
                """);
        var errors = new SceneLoader(files, new ComponentTypeRegistry().Register(typeof(PathTrajectory).Assembly)).CheckAll();
        // The whole error list is compared, so an unrelated complaint about this small scene fails
        // the test as well.
        Assert.Equal(error is null ? [] : new[] { $"content/scenes/Level01.json: Cannon/PathTrajectory.{field}: {error}" }, errors);
    }
}
