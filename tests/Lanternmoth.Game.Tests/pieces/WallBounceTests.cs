/*
 * Checks that a wall is squashed by a ball that strikes it and released when the ball leaves, for
 * the rail wall and the limiter wall alike. In the ball tests, Wall builds one of the two at the
 * origin, balls are sent at it, and after 60 frames the wall's TriggerLog is read. Its entries
 * join a trigger name and a frame number with an @, so both the order and the time of the triggers
 * can be checked.
 */
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.pieces;

public class WallBounceTests
{
    public enum WallKind { Rail, Limiter }

    private static (PieceScene scene, GameObject wall) Wall(WallKind kind)
    {
        var scene = new PieceScene();
        if (kind == WallKind.Limiter) return (scene, WallRig.LimiterWall(scene, Vector3.Zero).GameObject);
        var rail = WallRig.Rail(scene, Vector3.Zero, 6f);
        return (scene, WallRig.RailWall(scene, rail, Vector3.Zero).GameObject);
    }

    private static List<string> Seen(GameObject wall) => wall.GetComponent<TriggerLog>()!.seen;

    /// <summary>
    /// Parses what follows the @, so "BallExit@12" gives 12; an entry with no number there throws
    /// and fails the test.
    /// </summary>
    private static int Frame(string entry) => int.Parse(entry[(entry.IndexOf('@') + 1)..]);

    [Theory]
    [InlineData(WallKind.Rail)]
    [InlineData(WallKind.Limiter)]
    public void A_ball_squashes_the_wall_when_it_strikes_and_releases_it_when_it_leaves(WallKind kind)
    {
        var (scene, wall) = Wall(kind);
        WallRig.Ball(scene, new Vector2(0f, 2f), new Vector2(0f, -6f));
        scene.Rt.StepFrames(60);
        var seen = Seen(wall);
        Assert.Equal(2, seen.Count);
        Assert.StartsWith("BallTouch@", seen[0]);
        Assert.StartsWith("BallExit@", seen[1]);
        Assert.True(Frame(seen[1]) > Frame(seen[0]));
    }

    [Theory]
    [InlineData(WallKind.Rail)]
    [InlineData(WallKind.Limiter)]
    public void Every_ball_that_strikes_squashes_the_wall_again_and_other_objects_never_do(WallKind kind)
    {
        var (scene, wall) = Wall(kind);
        WallRig.Ball(scene, new Vector2(-0.3f, 2f), new Vector2(0f, -6f));
        // Starts 0.4 higher than the first ball at the same speed, so it strikes later and must
        // count as a strike of its own.
        WallRig.Ball(scene, new Vector2(0.3f, 2.4f), new Vector2(0f, -6f));
        WallRig.Ball(scene, new Vector2(0f, -2f), new Vector2(0f, 6f), tag: "Untagged");
        scene.Rt.StepFrames(60);
        var seen = Seen(wall);
        Assert.Equal(2, seen.Count(s => s.StartsWith("BallTouch@", StringComparison.Ordinal)));
        Assert.Equal(2, seen.Count(s => s.StartsWith("BallExit@", StringComparison.Ordinal)));
    }

    [Fact]
    public void Resetting_the_bounce_sets_the_rest_trigger()
    {
        var scene = new PieceScene();
        var wall = WallRig.LimiterWall(scene, Vector3.Zero);
        var reset = wall.GameObject.AddComponent<ResetWallBounce>();
        reset.animator = wall.animator;
        // Called before the first step, so the log shows the trigger on frame 1.
        reset.ResetAnimationTrigger();
        scene.Rt.Step(1 / 60.0);
        Assert.Equal(new[] { "BallExit@1" }, Seen(wall.GameObject));
    }
}
