/*
 * Plays shipped levels through real physics and then checks the level controller, its panels and
 * the stored values. The win and failure tests take scenes from Levels and run the same recorded
 * solution input: with the pieces placed first it must win, with them left alone it must fail. Two
 * smaller tests check that a press held on a wall fires nothing and on which levels the cannon
 * shows its dots. Every case builds its own ShippedLevel, which clears the game's static
 * instances; the shared collection keeps these classes from running side by side over those
 * instances.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;
using Lanternmoth.Game.Tests.level;

namespace Lanternmoth.Game.Tests.levels;

/// <summary>The shipped levels played through real physics: what their solutions, an untouched hold and stray presses lead to.</summary>
[Collection(SceneSingletons.Name)]
public class ShippedLevelTests
{
    public static TheoryData<string, int> Levels => new() { { "Level01", 1 }, { "Level02", 2 }, { "Level03", 3 } };

    public static TheoryData<string> LevelNames => new() { "Level01", "Level02", "Level03" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_solution_wins_three_stars_and_credits_their_coins_once(string scene, int number)
    {
        var solution = Solution.Read(scene);
        var level = new ShippedLevel(scene, coins: 100);
        // The pieces go to their solved poses before the first step, so the recorded input meets
        // the finished layout from frame one.
        foreach (var piece in solution.Pieces) level.Place(piece);
        level.Script(solution.Input);

        level.Play(solution.Frames);

        var lm = level.Level;
        Assert.Equal(scene, solution.Level);
        Assert.Equal((3, true), (lm.totalStarCollected, lm.isLevelCompleted));
        Assert.True(lm.levelSuccessPanel!.ActiveSelf);
        Assert.False(lm.levelFailPanel!.ActiveSelf);
        // Later ball ends after the three-star win must not pay the level again.
        Assert.Equal(lm.maxBalls, lm.ballsDestroyed);
        // 100 coins at the start plus 30 for three stars makes 130; paying the win twice would
        // show here as 160.
        Assert.Equal(130, level.Rt.Prefs.GetInt("Gems"));
        Assert.Equal(("x30", "130"), (lm.coinsCounterText!.text, lm.totalCoinsCounterText!.text));
        Assert.Equal($"Level {number}", lm.winLevelNoText!.text);
        Assert.Equal($"Level\n<size=%100>{number}</size>", level.Find("HUD/Title").GetComponent<Text>()!.text);
        Assert.Equal(3, level.Rt.Prefs.GetInt("Life"));
        Assert.DoesNotContain(level.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Holding_fire_with_the_pieces_untouched_fails_and_costs_a_life_with_the_countdown_restarted(string scene, int number)
    {
        // The same input as in the winning test, but Place is not called, so the balls meet the
        // level as its file lays it out.
        var solution = Solution.Read(scene);
        var level = new ShippedLevel(scene);
        // A reference time from an earlier quit: the failure must move it to now.
        level.Rt.Prefs.SetString("LastQuitTime", StoredTime.Format(ShippedLevel.Start.AddMinutes(-5)));
        level.Script(solution.Input);

        level.PlayUntilDecided(solution.Frames);
        var failedAt = level.Clock.Now;
        level.Play(2);

        var lm = level.Level;
        Assert.True(lm.totalStarCollected < 3);
        Assert.True(lm.IsLevelFailed);
        Assert.True(lm.levelFailPanel!.ActiveSelf);
        Assert.Equal($"Level {number} failed", lm.failLevelNoText!.text);
        Assert.Equal((2, "2"), (level.Rt.Prefs.GetInt("Life"), lm.lifeAmountText!.text));
        Assert.Equal((true, true, false), (lm.Life1!.ActiveSelf, lm.Life2!.ActiveSelf, lm.Life3!.ActiveSelf));
        // The stored reference time has whole seconds, so the fresh countdown shows a full interval or a second less,
        // or two less when the two frames since the failure carried the clock past the next whole second.
        var since = StoredTime.Parse(level.Rt.Prefs.GetString("LastQuitTime"));
        // A failure at 10:00:07.4 is stored as 10:00:07 and gives 0.4 here; the old reference,
        // five minutes before the start, would give over 300.
        Assert.InRange((failedAt - since).TotalSeconds, 0, 1);
        var shown = new List<string> { "Next life in: 10:00", "Next life in: 09:59" };
        if ((level.Clock.Now - since).TotalSeconds >= 1) shown.Add("Next life in: 09:58");
        Assert.Contains(lm.timerText!.text, shown);
        Assert.Equal(0, level.Rt.Prefs.GetInt("Gems"));
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void A_press_held_on_a_movable_wall_fires_nothing(string scene)
    {
        // Only the path is taken from the solution. The press must hit the wall where it stands
        // now, so its position is read from the live scene.
        var piece = Solution.Read(scene).Pieces[0];
        var level = new ShippedLevel(scene);
        var at = level.Find(piece.Path).Transform.Position;
        var onWall = new Vector2(at.X, at.Y);
        level.Pointer.Add(5, PointerEventKind.Down, onWall);
        // Held for 120 frames, two seconds, with a few frames played after the release.
        level.Pointer.Add(125, PointerEventKind.Up, onWall);

        level.Play(130);

        Assert.Equal((0, 0, false), (level.Cannon.ballsFired, level.Level.ballsFired, level.Cannon.isFiring));
        Assert.Empty(level.Rt.FindAll<CannonBall>());
    }

    [Theory]
    [InlineData("Level10", true)]
    [InlineData("Level11", false)]
    public void The_cannon_shows_its_dots_on_the_first_ten_levels_and_none_later_without_the_skill(string scene, bool dots)
    {
        var level = new ShippedLevel(scene);
        level.Play(10);

        var trajectory = level.Cannon.GetComponent<PathTrajectory>()!;
        // Any is false on an empty list, so without this check Level11 would pass even if no dots
        // had been made.
        Assert.NotEmpty(trajectory.trajectoryDots);
        Assert.Equal(dots, trajectory.trajectoryDots.Any(d => d.ActiveSelf));
    }
}
