using Lanternmoth.Engine.Storage;

namespace Lanternmoth.Game.Tests.level;

[Collection(SceneSingletons.Name)]
public class LivesTests
{
    private static LevelScene QuitEarlier(int lives, double secondsAgo, float timer = 0f)
    {
        var f = new LevelScene(new LevelOptions { Lives = lives, MaxBalls = 1, FirstStar = 1, SecondStar = 2, ThirdStar = 3 });
        f.Prefs.SetString("LastQuitTime", StoredTime.Format(LevelScene.Start.AddSeconds(-secondsAgo)));
        f.Prefs.SetFloat("Timer", timer);
        return f;
    }

    /// <summary>Fails the level at once: its one shot is fired and ends outside the bucket.</summary>
    private static void Fail(LevelScene f)
    {
        f.Channel("OnBallsFire").Raise();
        f.Channel("ballsDestroyed").Raise();
    }

    [Theory]
    // lives at the quit, seconds closed, lives after some frames, countdown, seconds since the reference time after
    [InlineData(1, 700, 2, "Next life in: 08:20", 100)]
    [InlineData(1, 1300, 3, "", 100)]
    [InlineData(1, 300, 1, "Next life in: 05:00", 300)]
    [InlineData(0, 600, 1, "Next life in: 10:00", 0)]
    [InlineData(0, 1250, 2, "Next life in: 09:10", 50)]
    [InlineData(2, 7200, 3, "", 6600)]
    [InlineData(5, 7200, 5, "", 7200)]
    [InlineData(2, 0, 2, "Next life in: 10:00", 0)]
    // The device clock was set back: nothing is gained and the countdown shows more than the interval.
    [InlineData(1, -300, 1, "Next life in: 15:00", -300)]
    public void Lives_come_back_one_per_interval_the_game_was_closed_up_to_the_cap(int lives, double closed, int afterFrames, string countdown, double referenceAgo)
    {
        var f = QuitEarlier(lives, closed).Load();
        // Several frames: each runs the catch-up again, and none may pay an interval twice.
        f.Step(5);
        var level = f.Level;
        // The HUD shows the count the catch-up left in the store, and a failure takes one from it.
        Assert.Equal($"x{afterFrames}", level.gameScreenLifeText!.text);
        Assert.Equal(afterFrames, f.Prefs.GetInt("Life"));
        Assert.Equal(afterFrames, level.remainingLife);
        Assert.Equal(countdown, level.timerText!.text);
        // The countdown's pill stands in the HUD only while a life is on its way.
        Assert.Equal(countdown != "", f.Find("HUD/NextLife").ActiveSelf);
        Assert.True(level.isPlayable);
        Assert.False(level.buyLifePopup!.ActiveSelf);
        Assert.Equal(StoredTime.Format(LevelScene.Start.AddSeconds(-referenceAgo)), f.Prefs.GetString("LastQuitTime"));
        Fail(f);
        Assert.Equal($"{afterFrames - 1}", level.lifeAmountText!.text);
        f.Step();
        Assert.Equal($"x{afterFrames - 1}", level.gameScreenLifeText.text);
        Assert.Equal(afterFrames - 1 < level.maxLife, f.Find("HUD/NextLife").ActiveSelf);
    }

    [Fact]
    public void Lost_lives_return_one_interval_apart_after_the_last_failure()
    {
        var f = new LevelScene(new LevelOptions { MaxBalls = 1, FirstStar = 1, SecondStar = 2, ThirdStar = 3 }).Load();
        f.Step();
        Fail(f);
        f.Step();
        Assert.Equal(2, f.Prefs.GetInt("Life"));
        Assert.Equal("Next life in: 10:00", f.Level.timerText!.text);

        f.Clock.Advance(TimeSpan.FromSeconds(300));
        f.Flow.ReloadCurrentScene();
        f.Step(2);
        Assert.Equal("x2", f.Level.gameScreenLifeText!.text);
        Assert.Equal("Next life in: 05:00", f.Level.timerText!.text);
        Fail(f);
        f.Step();
        Assert.Equal(1, f.Prefs.GetInt("Life"));
        Assert.Equal("Next life in: 10:00", f.Level.timerText.text);

        f.Clock.Advance(TimeSpan.FromSeconds(599));
        f.Step();
        Assert.Equal((1, "Next life in: 00:01"), (f.Prefs.GetInt("Life"), f.Level.timerText.text));
        f.Clock.Advance(TimeSpan.FromSeconds(1));
        f.Step(3);
        // One interval pays for one life; the countdown starts on the next.
        Assert.Equal((2, "Next life in: 10:00"), (f.Prefs.GetInt("Life"), f.Level.timerText.text));
        f.Clock.Advance(TimeSpan.FromSeconds(600));
        f.Step(3);
        Assert.Equal((3, ""), (f.Prefs.GetInt("Life"), f.Level.timerText.text));
    }

    [Theory]
    [InlineData(0, "Next life in: 10:00")]
    [InlineData(0.3, "Next life in: 09:59")]
    [InlineData(59.7, "Next life in: 09:00")]
    [InlineData(540.3, "Next life in: 00:59")]
    [InlineData(599.5, "Next life in: 00:00")]
    public void The_countdown_shows_whole_minutes_and_seconds_left(double sinceFailure, string label)
    {
        var f = new LevelScene(new LevelOptions { MaxBalls = 1, FirstStar = 1, SecondStar = 2, ThirdStar = 3 }).Load();
        f.Step();
        Fail(f);
        f.Clock.Advance(TimeSpan.FromSeconds(sinceFailure));
        f.Step();
        Assert.Equal(label, f.Level.timerText!.text);
    }

    [Theory]
    [InlineData(4, 3, true, true, true)]
    [InlineData(3, 2, true, true, false)]
    [InlineData(2, 1, true, false, false)]
    [InlineData(1, 0, false, false, false)]
    [InlineData(5, 4, false, false, false)]
    // A failure reported without a life (no shot can be fired then) never stores a negative count.
    [InlineData(0, 0, false, false, false)]
    public void A_failure_takes_one_life_and_shows_the_icons_of_the_count_left(int before, int after, bool life1, bool life2, bool life3)
    {
        var f = new LevelScene(new LevelOptions { Lives = before, MaxBalls = 1, FirstStar = 1, SecondStar = 2, ThirdStar = 3 }).Load();
        f.Step();
        f.Clock.Advance(TimeSpan.FromSeconds(42));
        Fail(f);
        var level = f.Level;
        Assert.Equal(after, f.Prefs.GetInt("Life"));
        Assert.Equal($"{after}", level.lifeAmountText!.text);
        Assert.Equal((life1, life2, life3), (level.Life1!.ActiveSelf, level.Life2!.ActiveSelf, level.Life3!.ActiveSelf));
        Assert.Equal(StoredTime.Format(f.Clock.Now), f.Prefs.GetString("LastQuitTime"));
        // The HUD's heart stays in its corner behind the panel, counting what is left, as the
        // coins and shots beside it do.
        f.Step();
        Assert.True(f.Find("HUD/Lives").ActiveInHierarchy);
        Assert.Equal($"x{after}", level.gameScreenLifeText!.text);
    }

    [Theory]
    // lives stored at load (null: none yet)
    [InlineData(null)]
    [InlineData(0)]
    // A negative count left by an older build is mended to none.
    [InlineData(-2)]
    public void Without_a_life_the_popup_opens_and_no_menu_can_let_the_cannon_fire(int? stored)
    {
        var f = new LevelScene(new LevelOptions { Lives = stored }).Load();
        f.Step();
        var level = f.Level;
        Assert.Equal(("x0", 0), (level.gameScreenLifeText!.text, f.Prefs.GetInt("Life")));
        Assert.True(level.buyLifePopup!.ActiveSelf);
        Assert.False(level.HasLife);
        Assert.True(f.Log.Contains("life: 0"));
        f.Hold(LevelScene.OpenField, 10);
        Assert.Empty(f.ShotFrames);

        // A menu that closes switches isPlayable back on; the lives still keep the cannon quiet.
        level.isPlayable = true;
        level.buyLifePopup.SetActive(false);
        f.Hold(LevelScene.OpenField, 10);
        Assert.Empty(f.ShotFrames);
        // ...and the press brought the popup back, so the level says why.
        Assert.True(level.buyLifePopup.ActiveSelf);
        // With no reference time yet the clock starts now, so a life does come back.
        Assert.Equal(StoredTime.Format(LevelScene.Start), f.Prefs.GetString("LastQuitTime"));
    }

    [Theory]
    // lives stored with no reference time yet (a backend's copy, a daily prize), below the cap
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Lives_below_the_cap_with_no_reference_time_start_the_clock_and_come_back(int stored)
    {
        var f = new LevelScene(new LevelOptions { Lives = stored }).Load();
        f.Step();
        Assert.Equal(StoredTime.Format(LevelScene.Start), f.Prefs.GetString("LastQuitTime"));
        Assert.Equal("Next life in: 10:00", f.Level.timerText!.text);

        f.Clock.Advance(TimeSpan.FromSeconds(601));
        f.Step(2);

        Assert.Equal(stored + 1, f.Prefs.GetInt("Life"));
    }

    [Fact]
    public void The_life_popup_counts_down_to_the_next_life_and_lets_the_player_on_once_it_is_back()
    {
        var f = QuitEarlier(0, 540.5).Load();
        f.Step();
        var level = f.Level;
        Assert.True(level.buyLifePopup!.ActiveSelf);
        Assert.Equal("Next life in: 00:59", level.lifePopupTimerText!.text);
        Assert.False(level.lifePopupTryAgain!.ActiveSelf);
        Assert.True(level.lifePopupWaiting!.ActiveSelf);
        Assert.Equal("Out of lives", level.lifePopupTitle!.text);
        level.TryAgain();
        Assert.True(level.buyLifePopup.ActiveSelf);

        f.Clock.Advance(TimeSpan.FromSeconds(30));
        f.Step();
        Assert.Equal("Next life in: 00:29", level.lifePopupTimerText.text);
        f.Clock.Advance(TimeSpan.FromSeconds(30));
        f.Step();
        Assert.Equal(("x1", LevelManager.LifeReadyText), (level.gameScreenLifeText!.text, level.lifePopupTimerText.text));
        Assert.True(level.lifePopupTryAgain.ActiveSelf);
        Assert.False(level.lifePopupWaiting.ActiveSelf);
        Assert.Equal("A life is back", level.lifePopupTitle.text);

        level.TryAgain();
        Assert.False(level.buyLifePopup.ActiveSelf);
        f.Hold(LevelScene.OpenField, 3);
        Assert.NotEmpty(f.ShotFrames);
    }

    [Fact]
    public void A_reference_time_that_cannot_be_read_counts_as_none_and_is_reported_once()
    {
        var f = new LevelScene(new LevelOptions { Lives = 1 });
        f.Prefs.SetString("LastQuitTime", "the thirty-second of Smarch");
        f.Prefs.SetFloat("Timer", 120f);
        f.Load();
        f.Step(30);
        var level = f.Level;
        Assert.Equal(("x1", 1), (level.gameScreenLifeText!.text, f.Prefs.GetInt("Life")));
        Assert.True(level.isPlayable);
        Assert.Equal("Next life in: 08:00", level.timerText!.text);
        Assert.Single(f.Log.Entries, e => e.Level == Lanternmoth.Engine.LogLevel.Warning && e.Line.Contains("LastQuitTime"));
        Assert.Equal(0, f.Log.Entries.Count(e => e.Level == Lanternmoth.Engine.LogLevel.Error));
    }

    [Fact]
    public void Quitting_stores_the_timer_and_keeps_the_countdown_going_while_closed()
    {
        var f = QuitEarlier(1, 200).Load();
        f.Step();
        f.Clock.Advance(TimeSpan.FromSeconds(30));
        f.Step();
        f.Rt.Quit();
        // 230 s of the wait were done: the reference time stays where they started.
        Assert.Equal(StoredTime.Format(f.Clock.Now.AddSeconds(-230)), f.Prefs.GetString("LastQuitTime"));
        Assert.Equal(230f, f.Prefs.GetFloat("Timer"), 3);

        // Started again a minute later, the countdown carries on from 290 s, not from the start.
        var again = QuitEarlier(1, 0);
        again.Prefs.SetString("LastQuitTime", f.Prefs.GetString("LastQuitTime"));
        again.Clock.Advance(f.Clock.Now.AddSeconds(60) - again.Clock.Now);
        again.Load();
        again.Step();
        Assert.Equal("Next life in: 05:10", again.Level.timerText!.text);
    }

    [Fact]
    public void A_life_another_component_grants_shows_within_a_frame()
    {
        var f = new LevelScene(new LevelOptions { Lives = 2 }).Load();
        f.Step();
        Assert.Equal("Next life in: 10:00", f.Level.timerText!.text);
        f.Prefs.SetInt("Life", 3);
        f.Step();
        Assert.Equal((3, ""), (f.Level.remainingLife, f.Level.timerText.text));
    }
}
