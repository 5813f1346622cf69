/*
 * Plays the daily reward, the spin wheel and the rate prompt in a test level, checking popups,
 * stored values and log lines. A test creates a LevelScene, seeds its preferences, calls Load and
 * then Step, and only then presses buttons through f.Popups; values that decide what opens must be
 * stored before Load. Days pass only when a test advances f.Clock, while Step moves game time at
 * 32 frames a second. The preferences carry the state from one level start to the next, including
 * the time of the last reward, the time of the last spin and the rate button's press count.
 */
using Lanternmoth.Engine.Storage;
using Lanternmoth.Game.Tests.level;

namespace Lanternmoth.Game.Tests.economy;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters because
/// scenes are reached through statics such as SkillsUI.instance.
/// </summary>
[Collection(SceneSingletons.Name)]
public class DailyPopupTests
{
    /// <summary>Frames of the test scene in the rate prompt's default delay of 1.5 s.</summary>
    private const int RateUsDelayFrames = 48;

    /// <summary>
    /// Returns the scene before Load, so that callers can still seed preferences. One ball and a
    /// first star at 1 let a single catch win the level.
    /// </summary>
    private static LevelScene Fresh(int seed = 7) =>
        new LevelScene(new LevelOptions { FreshDevice = true, RatePresses = null, Seed = seed, MaxBalls = 1, FirstStar = 1, SecondStar = 2, ThirdStar = 3 });

    /// <summary>Today's reward already collected, the spin still due: the spin popup is the one open.</summary>
    private static LevelScene SpinDue(int seed = 7)
    {
        var f = Fresh(seed);
        // The reward is due again 24 hours after this time, so a stamp equal to the clock's start
        // keeps it closed. No spin time is stored, which leaves the spin due.
        f.Prefs.SetString("LastRewardOpenTime", StoredTime.Format(LevelScene.Start));
        return f;
    }

    /// <summary>
    /// Two steps are enough for the new level to have decided which popups to open. Callers read
    /// f.Popups again afterwards rather than keep a reference across the reload.
    /// </summary>
    private static void Reload(LevelScene f)
    {
        f.Popups.reloadCurrentLevel();
        f.Step(2);
    }

    /// <summary>Wins the level at once: its one shot lands in the bucket.</summary>
    private static void Win(LevelScene f)
    {
        // The fill is raised before the balls are reported gone, so the one catch already counts
        // towards FirstStar = 1. A level with higher thresholds would need more fills.
        f.Channel("OnBallsFire").Raise();
        f.Channel("candyFill").Raise();
        f.Channel("ballsDestroyed").Raise();
    }

    [Theory]
    // The first level sets three lives on entry; closing the popups in place keeps the granted one.
    [InlineData(1)]
    [InlineData(12)]
    public void A_fresh_device_shows_the_daily_reward_then_the_spin_and_the_cannon_waits_for_both(int levelIndex)
    {
        var f = new LevelScene(new LevelOptions { FreshDevice = true, RatePresses = null, LevelIndex = levelIndex }).Load();
        f.Step();
        var popups = f.Popups;
        Assert.True(popups.dailyRewardPopup!.ActiveSelf);
        Assert.False(popups.dailySpinPopup!.ActiveSelf);
        // Both popups are due on a fresh device; the spin is held back and only reported as
        // waiting.
        Assert.True(popups.IsSpinWaiting);
        Assert.Equal([true, false, false, false, false, false, false], popups.dayMarks.Select(m => m!.ActiveSelf));
        Assert.True(popups.collectButton!.ActiveSelf);
        Assert.False(popups.isPlayAble);
        Assert.Equal(7, popups.dailyRewards.Count);
        Assert.Equal(7, popups.spinRewards.Count);
        // Ten frames of holding would fire if the cannon were free: the same gesture for three
        // frames does so at the end of this test.
        f.Hold(LevelScene.OpenField, 10);
        Assert.Empty(f.ShotFrames);

        popups.OnCollectPressed();
        f.Step();
        Assert.Equal("You got 1 Lives", popups.rewardText!.text);
        // Three starting lives plus the granted one, both in the store and on the HUD.
        Assert.Equal((4, "x4"), (f.Prefs.GetInt("Life"), f.Level.gameScreenLifeText!.text));
        // Collecting alone does not bring up the spin; closing the collect popup does.
        Assert.False(popups.dailySpinPopup.ActiveSelf);
        popups.CloseCollectPopup();
        f.Step();
        Assert.False(popups.collectPopup!.ActiveSelf);
        Assert.True(popups.dailySpinPopup.ActiveSelf);
        Assert.True(popups.spinButton!.ActiveSelf);
        Assert.False(popups.isPlayAble);

        popups.OnSpinPressed();
        // The limit is 14 seconds of frames. The longest spin takes 2 + 500 / 50 = 12.
        f.StepUntil(() => popups.collectPopup.ActiveSelf, maxFrames: 32 * 14);
        f.Step();
        // The prize may be lives or coins, so both HUD texts are compared with the store rather
        // than with fixed numbers.
        Assert.Equal($"x{f.Prefs.GetInt("Life")}", f.Level.gameScreenLifeText.text);
        Assert.Equal(f.Prefs.GetInt("Gems").ToString(), f.Level.totalCoinsCounterText!.text);
        popups.CloseCollectPopup();
        // Play is released by the close itself, with no step in between.
        Assert.True(popups.isPlayAble);
        f.Hold(LevelScene.OpenField, 3);
        Assert.NotEmpty(f.ShotFrames);
    }

    [Theory]
    // DayNo stored before the start, the day card marked (1 to 7)
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(5, 6)]
    [InlineData(6, 7)]
    public void The_daily_reward_marks_the_card_of_the_reward_it_grants_today(int dayNo, int card)
    {
        var f = Fresh();
        f.Prefs.SetInt("DayNo", dayNo);
        f.Load();
        f.Step();
        var marks = f.Popups.dayMarks;
        // Builds seven flags with only the wanted one true: card 2 gives false, true, then five
        // times false. A stored DayNo of n marks card n + 1.
        Assert.Equal(Enumerable.Range(1, 7).Select(d => d == card), marks.Select(m => m!.ActiveSelf));
    }

    [Theory]
    // DayNo stored, the card marked, what the collection grants and the DayNo it stores
    [InlineData(-1, 1, "You got 1 Lives", 1)]
    [InlineData(-40, 1, "You got 1 Lives", 1)]
    [InlineData(int.MinValue, 1, "You got 1 Lives", 1)]
    [InlineData(9, 7, "You got 50 Coins", 0)]
    public void A_stored_day_outside_the_cycle_still_marks_a_card_and_collects(int dayNo, int card, string message, int stored)
    {
        // Negative days act like day 0 and 9 acts like day 6, the last of the cycle. int.MinValue
        // is included because it has no positive counterpart, so arithmetic that negates it would
        // overflow.
        var f = Fresh();
        f.Prefs.SetInt("DayNo", dayNo);
        f.Load();
        f.Step();
        Assert.Equal(Enumerable.Range(1, 7).Select(d => d == card), f.Popups.dayMarks.Select(m => m!.ActiveSelf));

        f.Popups.OnCollectPressed();

        Assert.Equal((message, stored), (f.Popups.rewardText!.text, f.Prefs.GetInt("DayNo")));
        // Marking the card and collecting both read the day, yet a negative one is to be warned
        // about once in total. Day 9 passes without a warning.
        Assert.Equal(dayNo < 0 ? 1 : 0, f.Log.Entries.Count(e => e.Level == Engine.LogLevel.Warning && e.Line.Contains("daily reward day", StringComparison.Ordinal)));
    }

    [Fact]
    public void Collections_run_through_the_seven_rewards_advancing_before_choosing_and_wrapping_to_the_first()
    {
        var f = Fresh().Load();
        // Written after Load, so the running totals below start from 1 whatever the level's entry
        // stored.
        f.Prefs.SetInt("Life", 1);
        f.Step();
        // Each row holds the state after one press. DayNo goes up first and then picks the reward,
        // so day 0 becomes 1 and grants one life; the seventh press wraps 6 to 0 and grants 50
        // coins. Lives and gems are running totals: 150 + 300 = 450.
        var expected = new (string Message, int DayNo, int Lives, int Gems)[]
        {
            ("You got 1 Lives", 1, 2, 0),
            ("You got 150 Coins", 2, 2, 150),
            ("You got 2 Lives", 3, 4, 150),
            ("You got 300 Coins", 4, 4, 450),
            ("You got 3 Lives", 5, 7, 450),
            ("You got 400 Coins", 6, 7, 850),
            ("You got 50 Coins", 0, 7, 900),
            ("You got 1 Lives", 1, 8, 900),
        };
        foreach (var step in expected)
        {
            // A press grants each time it is called. The day's wait is decided when a level
            // starts, not here, so eight rewards can be taken in a row.
            f.Popups.OnCollectPressed();
            var got = (f.Popups.rewardText!.text, f.Prefs.GetInt("DayNo"), f.Prefs.GetInt("Life"), f.Prefs.GetInt("Gems"));
            Assert.Equal(step, got);
            // Each collection also logs both totals, "2&0" after the first.
            Assert.True(f.Log.Contains($"{step.Lives}&{step.Gems}"));
        }
        Assert.Equal("900", f.Level.totalCoinsCounterText!.text);
        Assert.False(f.Popups.dailyRewardPopup!.ActiveSelf);
        Assert.True(f.Popups.collectPopup!.ActiveSelf);
        Assert.Equal(StoredTime.Format(LevelScene.Start), f.Prefs.GetString("LastRewardOpenTime"));
    }

    [Theory]
    [InlineData(23 * 3600 + 59 * 60 + 59, false)]
    [InlineData(24 * 3600, true)]
    [InlineData(30 * 3600, true)]
    // A clock set back keeps the popup closed until it passes the stored time by a day.
    [InlineData(-3600, false)]
    public void A_collected_reward_opens_again_at_the_first_level_start_a_day_later(int secondsLater, bool opens)
    {
        var f = Fresh().Load();
        f.Step();
        f.Popups.OnCollectPressed();
        // Pressing the spin stamps its time too, so that both popups fall due again at the same
        // moment.
        f.Popups.OnSpinPressed();
        f.Clock.Advance(TimeSpan.FromSeconds(secondsLater));
        f.Step();
        // Passing the day boundary during a level opens nothing; only the next level start looks
        // at the clock. The boundary itself counts as due: 86,399 seconds is too early, 86,400 is
        // enough.
        Assert.False(f.Popups.dailyRewardPopup!.ActiveSelf);

        Reload(f);
        Assert.Equal(opens, f.Popups.dailyRewardPopup!.ActiveSelf);
        // The spin due at the same start waits for the reward to be collected.
        Assert.False(f.Popups.dailySpinPopup!.ActiveSelf);
        Assert.Equal(opens, f.Popups.IsSpinWaiting);
        // With neither popup due the cannon is free at once.
        Assert.Equal(!opens, f.Popups.isPlayAble);
    }

    [Fact]
    public void A_stored_time_that_cannot_be_read_counts_as_none_and_the_level_still_starts()
    {
        var f = new LevelScene();
        f.Prefs.SetString("LastRewardOpenTime", "yesterday-ish");
        f.Load();
        f.Step();
        Assert.True(f.Popups.dailyRewardPopup!.ActiveSelf);
        Assert.False(f.Popups.dailySpinPopup!.ActiveSelf);
        // The warning must name the key, and appear once, so the unreadable value can be traced.
        Assert.Single(f.Log.Entries, e => e.Level == Lanternmoth.Engine.LogLevel.Warning && e.Line.Contains("LastRewardOpenTime"));
        // The lives text shows that the level's start carried on past the unreadable time.
        Assert.Equal("x3", f.Level.gameScreenLifeText!.text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_spin_turns_the_wheel_brakes_it_and_grants_the_prize_it_comes_to_rest_on(int seed)
    {
        var f = SpinDue(seed).Load();
        f.Step();
        var popups = f.Popups;
        Assert.True(popups.dailySpinPopup!.ActiveSelf);
        double pressed = f.Rt.Time.Time;
        popups.OnSpinPressed();
        Assert.Equal(StoredTime.Format(LevelScene.Start), f.Prefs.GetString("LastSpinOpenTime"));
        Assert.False(popups.spinButton!.ActiveSelf);
        // The launch speed is set by the press itself, before any step, so it can be read here and
        // used to predict the stopping time.
        float speed = f.Wheel.AngularVelocity;
        Assert.InRange(speed, popups.minVelocity, popups.maxVelocity);

        // Two seconds of free turning, then a linear brake from 300 to 500 degrees per second at 50.
        f.Step(32);
        Assert.Equal(speed, f.Wheel.AngularVelocity, 3);
        Assert.NotEqual(0f, f.Wheel.Rotation);
        // The button comes back once the wheel has stopped, which makes it the signal for the end
        // of the spin.
        f.StepUntil(() => popups.spinButton.ActiveSelf, maxFrames: 32 * 14);
        // A launch at 400 degrees per second should stop after 2 + 400 / 50 = 10 seconds. The
        // margins allow for a few frames of 1/32 second.
        Assert.InRange(f.Rt.Time.Time - pressed, 2 + speed / 50f - 0.1, 2 + speed / 50f + 0.2);
        f.Step(2);

        // The drawn index picks the reward and is also the number in the segment's name, so the
        // wheel's picture and the payout can be compared.
        int prize = popups.DrawnPrize;
        var reward = popups.spinRewards[prize];
        Assert.Equal(0f, f.Wheel.AngularVelocity);
        Assert.Equal($"Segment{prize}", SegmentFacingUp(f));
        // The launch speed is aimed so the brake itself stops well inside the prize's segment:
        // the last correction is a small nudge, not a visible jump to another segment.
        Assert.InRange(MathF.Abs(Lanternmoth.Engine.MathX.DeltaAngle(popups.currentAngle, popups.targetAngle * prize)), 0f, popups.targetAngle / 3f);
        Assert.Equal(360f / 7f, popups.targetAngle, 4);
        Assert.Equal($"You got {reward.amount} {reward.type}", popups.rewardText!.text);
        bool lives = reward.type == DailyPopupManager.RewardType.Lives;
        // Only one of the two balances may move; the other must keep its starting value of 3 lives
        // or 0 gems.
        Assert.Equal(lives ? 3 + reward.amount : 3, f.Prefs.GetInt("Life"));
        Assert.Equal(lives ? 0 : reward.amount, f.Prefs.GetInt("Gems"));
        Assert.False(popups.dailySpinPopup!.ActiveSelf);
        Assert.True(popups.collectPopup!.ActiveSelf);
    }

    /// <summary>
    /// Finds the winning segment from the wheel's actual pose instead of from the manager's fields,
    /// so it is an independent check of the drawn prize.
    /// </summary>
    private static string SegmentFacingUp(LevelScene f)
    {
        var wheel = f.Wheel.Transform;
        for (int i = 0; i < wheel.ChildCount; i++)
        {
            // The segment under the pointer: its wedge spans half a segment either side of straight up.
            var segment = wheel.GetChild(i);
            if (!segment.GameObject.Name.StartsWith("Segment", StringComparison.Ordinal)) continue;
            // DeltaAngle gives the signed shortest turn, so a segment at 350 degrees counts as -10
            // and falls inside the 25.7 limit.
            float angle = Lanternmoth.Engine.MathX.DeltaAngle(0f, segment.EulerAngles.Z);
            if (MathF.Abs(angle) < 180f / 7f) return segment.GameObject.Name;
        }
        return "none";
    }

    [Fact]
    public void While_the_spin_is_up_the_skills_and_hud_buttons_beside_it_take_no_tap()
    {
        var f = SpinDue().Load();
        f.Step();
        Assert.True(f.Popups.dailySpinPopup!.ActiveSelf);
        f.Tap(LevelScene.OnSkillsButton);
        f.Tap(f.OnUi("HUD/Pause"));
        // Five frames give a tap that got through time to show its effect.
        f.Step(5);
        Assert.False(SkillsUI.instance!.isExpanded);
        Assert.False(f.Find("Menus").GetComponent<PauseMenu>()!.IsPaused);
        // The wheel's own button still answers.
        f.Tap(f.OnUi("SpinPopup/SpinCanvas/Spin"));
        Assert.False(f.Popups.spinButton!.ActiveSelf);
    }

    [Fact]
    public void Each_spin_prize_comes_up_about_one_time_in_seven()
    {
        var f = SpinDue().Load();
        f.Step();
        var popups = f.Popups;
        // No free turning and a huge brake end a spin within a few frames, which makes thousands
        // of them affordable.
        popups.spinDuration = 0f;
        popups.decelerationRate = 1e7f;
        var counts = new int[7];
        const int spins = 3500;
        for (int i = 0; i < spins; i++)
        {
            popups.StartSpin();
            f.StepUntil(() => popups.spinButton!.ActiveSelf, maxFrames: 10);
            counts[popups.DrawnPrize]++;
        }
        // 3500 spins over 7 prizes average 500 each with a standard deviation of about 21, so the
        // bounds of 80 either way are nearly four deviations wide.
        Assert.All(counts, c => Assert.InRange(c, 420, 580));
    }

    [Theory]
    // The spin's day is spent at the press: a restart, another level or a closed window while
    // the wheel turns still leaves the drawn prize in the store, once.
    [InlineData("reload", 1)]
    [InlineData("reload", 2)]
    [InlineData("reload", 5)]
    [InlineData("quit", 1)]
    [InlineData("quit", 5)]
    public void Leaving_the_level_mid_spin_keeps_the_drawn_prize_and_the_spin_time(string leave, int seed)
    {
        var f = SpinDue(seed).Load();
        f.Step();
        f.Popups.OnSpinPressed();
        f.Step(10);
        // Read before leaving, since the reload may bring a new manager with its own draw.
        var reward = f.Popups.spinRewards[f.Popups.DrawnPrize];
        // Nothing has been paid yet, so any gain found below comes from leaving or from what
        // follows.
        Assert.Equal(0, f.Prefs.GetInt("Gems"));
        if (leave == "reload")
        {
            Reload(f);
            // A whole spin's worth of frames, so that a second payment in the new level would show
            // up in the exact totals below.
            f.Step(32 * 14);
        }
        else
        {
            // The program's last frame: no step runs after the quit.
            f.Rt.Quit();
        }
        bool lives = reward.type == DailyPopupManager.RewardType.Lives;
        Assert.Equal(lives ? 0 : reward.amount, f.Prefs.GetInt("Gems"));
        Assert.Equal(lives ? 3 + reward.amount : 3, f.Prefs.GetInt("Life"));
        // The press already stored the spin time, and leaving must not take it back.
        Assert.True(f.Prefs.HasKey("LastSpinOpenTime"));
        if (leave == "reload") Assert.False(f.Popups.dailySpinPopup!.ActiveSelf);
    }

    [Theory]
    // Killed while the wheel turns: no quit, no level left, only what was flushed survives. The
    // next start pays the drawn prize once, and the spin's day stays spent.
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_spin_cut_short_by_a_kill_pays_its_prize_once_at_the_next_start(int seed)
    {
        var f = SpinDue(seed).Load();
        f.Step();
        f.Popups.OnSpinPressed();
        f.Step(10);
        var reward = f.Popups.spinRewards[f.Popups.DrawnPrize];
        // Gives the preferences as they would be after a kill, holding only what had been flushed.
        var kept = ((MemoryPreferences)f.Prefs).SimulateKill();
        // The baseline is what survived, so the test does not assume that the balances had been
        // flushed at particular values.
        int gems = kept.GetInt("Gems"), life = kept.GetInt("Life");
        f.Rt.Shutdown();

        var next = new LevelScene(new LevelOptions { Seed = seed, MaxBalls = 1, FirstStar = 1, SecondStar = 2, ThirdStar = 3 });
        // The surviving preferences must be in place before Load, because the level's start is
        // what looks for an unpaid prize.
        next.Rt.Prefs = kept;
        next.Load();
        next.Step(2);

        bool lives = reward.type == DailyPopupManager.RewardType.Lives;
        // A second simulated kill makes the checks below see only flushed values: a payment left
        // in memory would fail them.
        var afterKill = ((MemoryPreferences)next.Prefs).SimulateKill();
        Assert.Equal(gems + (lives ? 0 : reward.amount), afterKill.GetInt("Gems"));
        Assert.Equal(life + (lives ? reward.amount : 0), afterKill.GetInt("Life"));
        // Zero is a valid prize index, so -1 stands for nothing owed. A removed key and a stored
        // -1 both pass.
        Assert.Equal(-1, afterKill.GetInt("SpinPrizeOwed", -1));
        Assert.False(next.Popups.dailySpinPopup!.ActiveSelf);
        Assert.Contains(next.Log.Lines, l => l.Contains("A spin was cut short last time", StringComparison.Ordinal));
    }

    public static TheoryData<int?, double?, bool, bool> RatePromptCases => new()
    {
        // stored presses, hours since last shown, won, opens
        { null, null, true, true },
        { 0, null, false, false },
        { 1, 25, true, true },
        { 1, 24, true, true },
        { 1, 23.99, true, false },
        { 2, null, true, false },
        { 5, 100, true, false },
    };

    [Theory]
    [MemberData(nameof(RatePromptCases))]
    public void The_rate_prompt_opens_after_a_win_at_most_daily_until_pressed_twice(int? presses, double? hoursSinceShown, bool won, bool opens)
    {
        var f = new LevelScene(new LevelOptions { RatePresses = presses });
        // Without hours the key stays as the scene set it up, so the prompt is judged on the other
        // two conditions.
        if (hoursSinceShown is { } h) f.Prefs.SetString("lastRateUsTime", StoredTime.Format(LevelScene.Start.AddHours(-h)));
        f.Load();
        f.Step();
        var popups = f.Popups;
        popups.wonTheFirstGameOfTheDay = won;
        popups.CheckAndOpenRateUsPopup();
        // The prompt opens after its delay, not at once: until then the panel under it takes taps.
        Assert.False(popups.rateUsPopup!.ActiveSelf);
        // The decision is made at once and only the opening is delayed, so pending already shows
        // the outcome.
        Assert.Equal(opens, popups.IsRateUsPending);
        Assert.False(f.Log.Contains("Open rate us popup"));
        // 47 frames are one short of the delay. The two after it reach 49, one frame past it.
        f.Step(RateUsDelayFrames - 1);
        Assert.False(popups.rateUsPopup.ActiveSelf);
        f.Step(2);

        Assert.Equal(opens, popups.rateUsPopup.ActiveSelf);
        Assert.Equal(!opens, popups.isPlayAble);
        Assert.True(f.Log.Contains($"Click count: {presses ?? 0}"));
        // Showing the prompt does not count as a press; only the button adds to this number.
        Assert.Equal(presses ?? 0, f.Prefs.GetInt("TotalCliked"));
        // A null count compares as false here, like zero. The case of 23.99 hours opens nothing
        // and does not log this line either: only the press limit and a missing win do.
        Assert.Equal(presses > 1 || !won, f.Log.Contains("Rate us popup not opened"));
        Assert.Equal(opens, f.Log.Contains("Open rate us popup"));
        if (opens)
        {
            Assert.Equal(StoredTime.Format(LevelScene.Start), f.Prefs.GetString("lastRateUsTime"));
            // Opening uses up the win, so a further check needs a new one.
            Assert.False(popups.wonTheFirstGameOfTheDay);
        }
    }

    [Fact]
    public void Wins_show_the_prompt_once_a_day_and_never_after_the_second_press_of_its_button()
    {
        var f = new LevelScene(new LevelOptions { RatePresses = null, MaxBalls = 1, FirstStar = 1, SecondStar = 2, ThirdStar = 3 }).Load();
        f.Step();
        var shown = new List<bool>();
        // Hours add up between calls. Each round reloads first, so the win happens in a level
        // started at the new time, then waits one frame past the delay.
        void WinAndLook(double hoursLater)
        {
            f.Clock.Advance(TimeSpan.FromHours(hoursLater));
            Reload(f);
            Win(f);
            f.Step(RateUsDelayFrames + 1);
            shown.Add(f.Popups.rateUsPopup!.ActiveSelf);
        }

        WinAndLook(0);
        f.Popups.OnClickRateButton();
        Assert.True(f.Popups.isPlayAble);
        Assert.False(f.Popups.rateUsPopup!.ActiveSelf);
        WinAndLook(2);
        // 2 + 23 = 25 hours since the prompt was last shown, so it opens again; the round before
        // came after only 2.
        WinAndLook(23);
        f.Popups.OnClickRateButton();
        // 48 hours would be long enough, but the second press has ended the prompt for good.
        WinAndLook(48);

        Assert.Equal(new[] { true, false, true, false }, shown);
        Assert.Equal(2, f.Prefs.GetInt("TotalCliked"));
        // Each press opens the store page once.
        Assert.Equal(new[] { GameSettings.DefaultStorePageUrl, GameSettings.DefaultStorePageUrl }, f.Links.Opened);
    }
}
