/*
 * Plays whole levels, or raises the level's channels by hand, and checks how the level manager
 * counts shots, awards stars and coins, and decides between win and failure. A level can be
 * decided in two ways: at once when the third star is reached, or when every ball of the budget
 * has ended. The second way also raises levelComplete or levelFail and sends the upload, which the
 * first does not. Tests that play for real aim the shots with AimShots before stepping; the others
 * raise candyFill, OnBallsFire or ballsDestroyed directly, so no ball has to fly.
 */
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.level;

/// <summary>
/// Shares its collection with the firing tests, since LevelManager.Instance is static and two
/// levels at once would disturb each other.
/// </summary>
[Collection(SceneSingletons.Name)]
public class LevelControllerTests
{
    private const string UploadPath = "/save/user/data";

    // A budget of 10 with thresholds 3, 6, 9; the first shots fall into the bucket, the rest past it.
    [Theory]
    [InlineData(2, false, 0, 0)]
    [InlineData(3, true, 1, 10)]
    [InlineData(8, true, 2, 20)]
    public void The_level_is_decided_when_every_shot_of_the_budget_has_ended(int intoBucket, bool won, int stars, int coins)
    {
        var f = new LevelScene().Load();
        // Stored before the first step, so the balance label can show 40 even when the level is
        // lost and adds nothing.
        f.Prefs.SetInt("Gems", 40);
        // Three hits reach the first threshold for one star and 10 coins; eight pass the second
        // for two stars and 20 coins.
        f.AimShots(intoBucket, 10);
        // Kept from before play because a loss must leave this label untouched.
        string rewardLabel = f.Level.coinsCounterText!.text;
        f.Step();
        f.PlayWholeBudget();

        var level = f.Level;
        Assert.Equal((10, 10, intoBucket), (level.ballsFired, level.ballsDestroyed, level.targetReached));
        Assert.Equal(stars, level.totalStarCollected);
        Assert.Equal(won, level.isLevelCompleted);
        Assert.Equal(won, level.levelSuccessPanel!.ActiveSelf);
        Assert.Equal(!won, level.levelFailPanel!.ActiveSelf);
        Assert.False(level.isPlayable);
        // The test does not depend on whether the slide-in has finished when the budget ends.
        Assert.Contains(level.levelSlide!.CurrentState, new[] { "SlideIn", "Shown" });
        Assert.Equal(won ? 1 : 0, f.Raised("levelComplete"));
        Assert.Equal(won ? 0 : 1, f.Raised("levelFail"));
        Assert.Equal(40 + coins, f.Prefs.GetInt("Gems"));
        Assert.Equal(won ? $"x{coins}" : rewardLabel, level.coinsCounterText!.text);
        Assert.Equal(won ? $"{40 + coins}" : "40", level.totalCoinsCounterText!.text);
        Assert.Equal(won ? 12 : 0, level.currentLevel);
        // The upload happens once, for a win and for a loss alike.
        Assert.Equal(1, f.Http.Count(UploadPath));
        // One pulse of 100 ms for each ball in the bucket; misses give none.
        Assert.Equal(intoBucket, f.Haptics.Pulses.Count);
        Assert.All(f.Haptics.Pulses, ms => Assert.Equal(100, ms));
        Assert.Equal(1, f.Haptics.Initializations);
        Assert.Equal(won ? 1 : 0, f.Log.Count("match won, called the rate us popup"));
    }

    [Fact]
    public void A_ninth_bucket_ball_with_balls_still_in_flight_wins_at_once_and_later_ends_change_only_the_end_count()
    {
        var f = new LevelScene().Load();
        f.AimShots(9, 10);
        f.Step();
        f.Down(LevelScene.OpenField, f.CurrentFrame + 1);
        // Stops at the ninth hit while the tenth ball, aimed past the bucket, has yet to end.
        f.StepUntil(() => f.Level.targetReached == 9);

        var level = f.Level;
        Assert.True(level.ballsDestroyed < 10, "every ball had already ended");
        Assert.Equal(3, level.totalStarCollected);
        Assert.True(level.levelSuccessPanel!.ActiveSelf);
        // Three stars at 10 coins each, starting from an empty balance.
        Assert.Equal(30, f.Prefs.GetInt("Gems"));

        // Lets the last ball end after the win, to show that it brings no second reward,
        // completion or upload.
        f.StepUntil(() => level.ballsDestroyed == 10);
        f.Step(30);
        Assert.Equal((10, 9, 3), (level.ballsFired, level.targetReached, level.totalStarCollected));
        Assert.Equal(30, f.Prefs.GetInt("Gems"));
        Assert.Equal(0, f.Raised("levelComplete"));
        Assert.Equal(0, f.Http.Count(UploadPath));
        Assert.Equal(1, f.Log.Count("match won, called the rate us popup"));
    }

    [Fact]
    public void A_three_star_win_mid_budget_stops_the_cannon_and_raises_neither_completion_nor_upload()
    {
        var f = new LevelScene(new LevelOptions { MaxBalls = 30, FirstStar = 1, SecondStar = 2, ThirdStar = 3 }).Load();
        f.Step();
        f.Down(LevelScene.OpenField, f.CurrentFrame + 1);
        // With thresholds 1, 2 and 3 the third hit wins while most of the budget is unspent.
        f.StepUntil(() => f.Level.totalStarCollected == 3);
        int fired = f.ShotFrames.Count;
        f.Step(60);
        Assert.Equal(fired, f.ShotFrames.Count);
        Assert.True(fired < 30);

        // A release and a new press must not bring the cannon back to life.
        f.Up(LevelScene.OpenField, f.CurrentFrame + 1);
        f.Hold(LevelScene.OpenField, 20);
        Assert.Equal(fired, f.ShotFrames.Count);
        Assert.Equal(0, f.Raised("levelComplete"));
        Assert.Equal(0, f.Http.Count(UploadPath));
        Assert.Equal(30, f.Prefs.GetInt("Gems"));
    }

    [Fact]
    public void When_the_last_ball_to_end_reaches_the_third_threshold_the_completion_is_processed_once()
    {
        // The third threshold equals the budget, so the last ball wins by stars and also completes
        // the budget. A ball raises candyFill before ballsDestroyed, so both paths are met in
        // turn; the reward must be 30 once, giving 130 and not 160.
        var f = new LevelScene(new LevelOptions { FirstStar = 3, SecondStar = 6, ThirdStar = 10 }).Load();
        f.Prefs.SetInt("Gems", 100);
        f.Step();
        f.PlayWholeBudget();

        var level = f.Level;
        Assert.Equal((10, 10, 3), (level.targetReached, level.ballsDestroyed, level.totalStarCollected));
        Assert.Equal(130, f.Prefs.GetInt("Gems"));
        Assert.Equal("130", level.totalCoinsCounterText!.text);
        Assert.Equal(1, f.Log.Count("match won, called the rate us popup"));
        Assert.Equal(1, f.Raised("levelComplete"));
        Assert.Equal(1, f.Http.Count(UploadPath));
    }

    [Fact]
    public void A_failure_takes_one_life_restarts_the_countdown_and_stops_further_evaluations()
    {
        var f = new LevelScene().Load();
        f.AimShots(0, 10);
        f.Step();
        // Moves the clock well past the load, so the stored time can match the clock just when it
        // was written at the failure.
        f.Clock.Advance(TimeSpan.FromSeconds(90));
        f.PlayWholeBudget();

        var level = f.Level;
        Assert.Equal(2, f.Prefs.GetInt("Life"));
        Assert.Equal("2", level.lifeAmountText!.text);
        Assert.Equal((true, true, false), (level.Life1!.ActiveSelf, level.Life2!.ActiveSelf, level.Life3!.ActiveSelf));
        Assert.Equal(f.Clock.Now, Lanternmoth.Engine.Storage.StoredTime.Parse(f.Prefs.GetString("LastQuitTime")));
        Assert.Equal("Next life in: 10:00", level.timerText!.text);
        Assert.True(level.IsLevelFailed);

        // A ball end reported after the failure is counted and nothing else.
        f.Channel("ballsDestroyed").Raise();
        f.Step();
        // The count goes past the budget of ten, while life, failure and upload stay as they were.
        Assert.Equal(11, level.ballsDestroyed);
        Assert.Equal(2, f.Prefs.GetInt("Life"));
        Assert.Equal(1, f.Raised("levelFail"));
        Assert.Equal(1, f.Http.Count(UploadPath));
    }

    [Fact]
    public void Every_evaluation_after_the_last_shot_raises_out_of_balls_and_the_shot_label_stops_at_zero()
    {
        var f = new LevelScene(new LevelOptions { DisableFiringWhenOut = false }).Load();
        f.Step();
        var fire = f.Channel("OnBallsFire");
        var ended = f.Channel("ballsDestroyed");
        var shots = new List<string>();
        // The shots are raised on the channel without real balls, so the count can run past the
        // budget: the label starts at 10, reaches 0 on the tenth raise and stays there.
        for (int i = 0; i < 12; i++)
        {
            fire.Raise();
            shots.Add(f.Level.shotCounterText!.text);
        }
        Assert.Equal(new[] { "9", "8", "7", "6", "5", "4", "3", "2", "1", "0", "0", "0" }, shots);

        for (int i = 0; i < 4; i++) ended.Raise();
        Assert.Equal(4, f.Raised("outOfBall"));
        // Four ends are fewer than the ten balls of the budget, so the level is still undecided.
        Assert.Equal(0, f.Raised("levelFail"));
    }

    /// <summary>
    /// The star count is not the number of the highest star lit. With thresholds 2, 2 and 4 the
    /// second ball awards the first star alone, and the fourth makes the count 2 with the first and
    /// third stars lit.
    /// </summary>
    public static TheoryData<int, int, int, int[], string[], bool[]> StarCases => new()
    {
        // thresholds; after each bucket ball the stars counted and the progress label; which of the three stars light
        { 3, 6, 9, [0, 0, 1, 1, 1, 2, 2, 2, 3], ["1/3", "2/3", "3/3", "3/3", "3/3", "3/3", "3/3", "3/3", "3/3"], [true, true, true] },
        { 3, 6, 9, [0, 0, 1, 1, 1, 2], ["1/3", "2/3", "3/3", "3/3", "3/3", "3/3"], [true, true, false] },
        // Equal thresholds award only the lower star.
        { 2, 2, 4, [0, 1, 1, 2], ["1/2", "2/2", "2/2", "2/2"], [true, false, true] },
        { 1, 3, 4, [1, 1, 2, 3], ["1/1", "1/1", "1/1", "1/1"], [true, true, true] },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void Stars_are_won_at_the_exact_thresholds_and_the_progress_label_stops_at_the_first(
        int first, int second, int third, int[] stars, string[] progress, bool[] lit)
    {
        var f = new LevelScene(new LevelOptions { MaxBalls = 20, FirstStar = first, SecondStar = second, ThirdStar = third }).Load();
        f.Step();
        var level = f.Level;
        var bucket = f.Channel("candyFill");
        for (int i = 0; i < stars.Length; i++)
        {
            // Just the bucket channel is raised and no ball end, so stars are judged on hits
            // alone.
            bucket.Raise();
            Assert.Equal((stars[i], progress[i]), (level.totalStarCollected, level.targetCounterText!.text));
            Assert.Equal($"{stars[i]}", level.starAmountText!.text);
            Assert.Equal($"{i + 1}", level.candyAmountText!.text);
            Assert.Equal($"{i + 1}", level.failedCandyAmountText!.text);
            // The effects start with the ball that reaches the first threshold and stay on for the
            // balls after it.
            Assert.Equal(i + 1 >= first, level.confettiParticle!.GameObject.ActiveSelf);
            Assert.Equal(i + 1 >= first, level.starParticle!.IsEmitting);
        }

        var row = new[] { (level.Star01, level.starAnim01), (level.Star02, level.starAnim02), (level.Star03, level.starAnim03) };
        for (int k = 0; k < 3; k++)
        {
            // The HUD's gold stars carry the completed sprite from the start and show by their animation.
            if (lit[k]) Assert.Same(level.CompletedStar, row[k].Item1!.sprite);
            Assert.Equal(lit[k], row[k].Item2!.IsTriggerSet("StarFill"));
            // Compares references and not contents, and also checks that an unlit star does not
            // carry the gold sprite.
            Assert.Equal(lit[k], ReferenceEquals(level.starImages[k]!.sprite, level.goldStar));
        }
        Assert.Equal(stars.Length, f.Haptics.Pulses.Count);
    }

    [Fact]
    public void The_set_up_shows_the_budget_the_level_number_the_balance_and_raises_level_start()
    {
        // Load is called separately so that the balance can be stored before the level reads it.
        var f = new LevelScene(new LevelOptions { MaxBalls = 17 });
        f.Prefs.SetInt("Gems", 250);
        f.Load();
        f.Step();
        var level = f.Level;
        Assert.Equal(("17", "0/3", "250"), (level.shotCounterText!.text, level.targetCounterText!.text, level.totalCoinsCounterText!.text));
        Assert.Equal(("Level 12", "Level 12 failed"), (level.winLevelNoText!.text, level.failLevelNoText!.text));
        Assert.False(level.levelSuccessPanel!.ActiveSelf);
        Assert.False(level.levelFailPanel!.ActiveSelf);
        Assert.Equal(1, f.Raised("levelStart"));
        Assert.Equal(250, level.currentCoinsBalance);
    }

    [Fact]
    public void Coins_spent_during_the_level_are_kept_when_the_win_adds_its_own()
    {
        var f = new LevelScene(new LevelOptions { MaxBalls = 3, FirstStar = 1, SecondStar = 2, ThirdStar = 3 });
        f.Prefs.SetInt("Gems", 100);
        f.Load();
        f.AimShots(1, 3);
        f.Step();
        // Stands for a purchase in mid-level. One star adds 10 to the current 50, giving 60;
        // adding to the balance read at the start would give 110.
        f.Prefs.SetInt("Gems", 50);
        f.PlayWholeBudget();
        Assert.Equal(60, f.Prefs.GetInt("Gems"));
    }

    [Fact]
    public void A_second_controller_in_the_scene_destroys_its_own_object()
    {
        var f = new LevelScene().Load();
        f.Step();
        var first = f.Level;
        // The first controller keeps the static instance. The newcomer removes its whole object
        // and must not raise levelStart again.
        var second = f.Rt.CreateObject("Another").AddComponent<LevelManager>();
        f.Step();
        Assert.Same(first, LevelManager.Instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Equal(1, f.Raised("levelStart"));
    }
}
