/*
 * Plays shipped levels through their popups and end screens and checks what the player sees, what
 * is stored and which scene is active. Tests set stored values in the prepare callback or through
 * constructor arguments, then drive the level with taps, keys and pointer events. Pointer and key
 * events are scheduled for coming frames, so they take effect only once Play has run past those
 * frames. Two helpers reach the success panel: one replays a level's recorded solution, the other
 * raises the level's own events.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;
using Lanternmoth.Game.Tests.Content;
using Lanternmoth.Game.Tests.level;

namespace Lanternmoth.Game.Tests.levels;

/// <summary>The shipped template's popups and end screens, pressed the player's way.</summary>
[Collection(SceneSingletons.Name)]
public class LevelScreensTests
{
    /// <summary>
    /// Replays the recorded pieces and input until the level is decided, then gives the success
    /// panel 30 frames to appear. The pointer must be up on return, or a following tap would merge
    /// with the hold that won the level.
    /// </summary>
    private static void WinWithSolution(ShippedLevel level, string scene)
    {
        var solution = Solution.Read(scene);
        foreach (var piece in solution.Pieces) level.Place(piece);
        level.Script(solution.Input);
        level.PlayUntilDecided(solution.Frames);
        // The hold ends with the win (or the script runs out), so the taps that follow are presses of their own.
        int lastFrame = solution.Input[^1].Frame;
        // With a plain press and release, a win before the recorded release gets an early one on
        // the next frame. Longer scripts are played to their last event; Max keeps the frame count
        // at zero when that has already passed.
        if (level.Rt.Time.FrameCount < lastFrame && solution.Input.Count == 2)
            level.Pointer.Add(level.Rt.Time.FrameCount + 1, PointerEventKind.Up, solution.Input[^1].World);
        else
            level.Play(Math.Max(lastFrame - level.Rt.Time.FrameCount, 0));
        level.Play(30);
        Assert.True(level.Level.levelSuccessPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(300, 960)]
    [InlineData(1200, 700)]
    [InlineData(1920, 1080)]
    public void The_life_popup_stands_whole_in_the_middle_of_any_window(int width, int height)
    {
        var level = new ShippedLevel("Level03", prepare: rt =>
        {
            // Life and window size are set during preparation, so the level already starts without
            // lives and lays out its popup for this window.
            rt.Prefs.SetInt("Life", 0);
            rt.Screen.Width = width;
            rt.Screen.Height = height;
        });
        level.Play(60);
        var card = level.Find("Panels/BuyLife/Card").GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(level.Level.buyLifePopup!.ActiveSelf);
        Assert.Equal(width / 2f, card.Center.X, 1f);
        Assert.Equal(height / 2f, card.Center.Y, 1f);
        var screen = new Rect(0, 0, width, height);
        // Being centred is not enough: a card wider than the 300 pixel window would still have the
        // right centre, so both corners are checked.
        Assert.True(screen.Contains(card.Min) && screen.Contains(card.Max), $"the card {card} leaves the window");
        Assert.StartsWith("Next life in: ", level.Find("Panels/BuyLife/Card/Inset/Countdown").GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Out_of_lives_the_fire_key_brings_the_life_popup_back_as_a_press_does(Key fire)
    {
        var level = new ShippedLevel("Level03", prepare: rt => rt.Prefs.SetInt("Life", 0));
        level.Play(30);
        var popup = level.Level.buyLifePopup!;
        // Closed from the keyboard: the Enter that presses "Later" does not open it again.
        var p = level.Pointer;
        var menus = level.Rt.FindFirst<KeyboardMenus>()!;
        void Press(Key key)
        {
            // Down and up fall on the next two frames, and three are played, so the key is
            // released again before the following press.
            p.AddKey(level.Rt.Time.FrameCount + 1, key, down: true);
            p.AddKey(level.Rt.Time.FrameCount + 2, key, down: false);
            level.Play(3);
        }
        // Tab moves the focus until Later has it. The limit of eight ends the loop if the button
        // can't be reached, and the assert then reports where the focus stopped.
        for (int i = 0; i < 8 && menus.Focused?.GameObject.Name != "Later"; i++) Press(Key.Tab);
        Assert.Equal("Later", menus.Focused?.GameObject.Name);
        Press(Key.Enter);
        // These extra frames give the same Enter time to reach the cannon, which would reopen the
        // popup.
        level.Play(3);
        Assert.False(popup.ActiveSelf);

        p.AddKey(level.Rt.Time.FrameCount + 1, fire, down: true);
        p.AddKey(level.Rt.Time.FrameCount + 30, fire, down: false);
        level.Play(35);
        Assert.True(popup.ActiveSelf);
        // The fire key was held for 29 frames, long enough to show that it reopens the popup and
        // does not also shoot.
        Assert.Equal(0, level.Level.ballsFired);
    }

    [Fact]
    public void Out_of_lives_the_popup_closes_with_later_comes_back_on_a_press_and_lets_the_player_on_when_a_life_is_back()
    {
        var level = new ShippedLevel("Level03", prepare: rt =>
        {
            rt.Prefs.SetInt("Life", 0);
            // The last quit lies 590 seconds back, so most of the wait for a life is over at the
            // start and the 660 frames played further down complete it.
            rt.Prefs.SetString("LastQuitTime", StoredTime.Format(ShippedLevel.Start.AddSeconds(-590)));
        });
        level.Play(30);
        var popup = level.Level.buyLifePopup!;
        level.Tap("Panels/BuyLife/Card/Later");
        Assert.False(popup.ActiveSelf);

        // A press on the open field fires nothing and brings the popup back.
        var field = level.Find("Cannon").Transform.Position;
        level.Pointer.Add(level.Rt.Time.FrameCount + 1, PointerEventKind.Down, new Vector2(field.X + 2f, field.Y - 3f));
        level.Pointer.Add(level.Rt.Time.FrameCount + 20, PointerEventKind.Up, new Vector2(field.X + 2f, field.Y - 3f));
        level.Play(25);
        Assert.True(popup.ActiveSelf);
        Assert.Equal(0, level.Level.ballsFired);

        level.Play(60 * 11);
        // The number of lives is read back, not fixed, because the test is about the screen
        // agreeing with the stored value.
        var lives = level.Rt.Prefs.GetInt("Life");
        Assert.True(lives > 0);
        Assert.Equal(($"x{lives}", LevelManager.LifeReadyText), (level.Level.gameScreenLifeText!.text, level.Level.lifePopupTimerText!.text));
        level.Tap("Panels/BuyLife/Card/TryAgain");
        Assert.False(popup.ActiveSelf);
        Assert.Equal("Level03", level.Rt.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_double_click_on_buying_a_life_buys_one_and_the_reloaded_level_fires_nothing()
    {
        // 450 coins pay for two lives at 200 each, so a second purchase would go through if the
        // later clicks reached the offer. One purchase leaves 250, two would leave 50.
        var level = new ShippedLevel("Level03", coins: 450, prepare: rt =>
        {
            rt.Prefs.SetInt("Life", 0);
            rt.Prefs.SetString("LastQuitTime", StoredTime.Format(ShippedLevel.Start));
        });
        level.Play(30);
        Assert.True(level.Level.buyLifePopup!.ActiveSelf);
        var rect = level.Find("Panels/BuyLife/Card/Offers/Coins").GetComponent<RectTransform>()!;
        // Pointer events take world positions, so the button's screen centre is converted once.
        // The same spot is reused after the reload, where the popup no longer covers it.
        var at = level.Rt.MainCamera!.ScreenToWorldPoint(new Vector3(rect.ScreenRect.Center, 10f));
        var spot = new Vector2(at.X, at.Y);
        int frame = level.Rt.Time.FrameCount + 1;
        // The first click buys the life and reloads the level; the next ones land on its field.
        for (int i = 0; i < 3; i++)
        {
            // Clicks start three frames apart: down at offsets 0, 3 and 6, each released one frame
            // later.
            level.Pointer.Add(frame + 3 * i, PointerEventKind.Down, spot);
            level.Pointer.Add(frame + 3 * i + 1, PointerEventKind.Up, spot);
        }
        level.Play(40);
        Assert.Equal((1, 250), (level.Rt.Prefs.GetInt("Life"), level.Rt.Prefs.GetInt("Gems")));
        Assert.Equal(0, level.Level.ballsFired);
    }

    [Fact]
    public void Next_takes_the_tap_while_the_rate_prompt_waits_to_open()
    {
        var level = new ShippedLevel("Level01");
        WinWithSolution(level, "Level01");
        // The prompt is due but not yet open here, 30 frames after the win, so the tap must reach
        // Next and load the second level.
        Assert.True(DailyPopupManager.Instance!.IsRateUsPending);
        Assert.False(level.Find("Panels/RateUs").ActiveSelf);
        level.Tap("Panels/ResultSlide/SuccessPanel/Card/Next");
        level.Play(2);
        Assert.Equal("Level02", level.Rt.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_rate_prompt_opens_over_the_panel_after_its_delay()
    {
        var level = new ShippedLevel("Level01");
        WinWithSolution(level, "Level01");
        // These 90 frames come on top of the 30 the helper has already played, which carries the
        // level past the prompt's delay.
        level.Play(90);
        Assert.True(level.Find("Panels/RateUs").ActiveSelf);
        Assert.True(level.Log.Contains("Open rate us popup"));
    }

    [Fact]
    public void A_first_launch_shows_the_daily_reward_with_today_marked_then_the_spin()
    {
        var level = new ShippedLevel("Level01", dailyPopupsSeen: false);
        level.Play(30);
        Assert.True(level.Find("Panels/DailyReward").ActiveSelf);
        // The two daily popups come one after the other: the spin stays closed until the reward
        // has been collected and its message dismissed.
        Assert.False(level.Find("SpinPopup").ActiveSelf);
        Assert.True(level.Find("Panels/DailyReward/Card/Days/Day1/Today").ActiveSelf);
        Assert.False(level.Find("Panels/DailyReward/Card/Days/Day2/Today").ActiveSelf);

        level.Tap("Panels/DailyReward/Card/Collect");
        level.Play(30);
        Assert.Equal("You got 1 Lives", level.Find("Panels/Collected/Card/Message").GetComponent<Text>()!.text);
        // The collected life must appear in storage and on the game screen together, without the
        // level being loaded again.
        Assert.Equal((4, "x4"), (level.Rt.Prefs.GetInt("Life"), level.Level.gameScreenLifeText!.text));
        level.Tap("Panels/Collected/Card/Continue");
        level.Play(2);
        Assert.Equal("Level01", level.Rt.Scenes.ActiveScene.Name);
        Assert.True(level.Find("SpinPopup").ActiveSelf);
        Assert.Equal("x4", level.Level.gameScreenLifeText.text);
    }

    [Fact]
    public void Next_in_the_last_level_shows_the_finished_screen_and_the_first_level_is_one_tap_away()
    {
        int last = ShippedContent.Levels.Count;
        var level = new ShippedLevel(ShippedContent.Levels[^1], prepare: rt =>
        {
            rt.Prefs.SetInt("ReachedLevel", last);
            rt.Prefs.SetInt("TotalCliked", 2);
            // Every level but the last gets two stars, and the win below adds three. With 30
            // levels, for example, the total would be 2 × 29 + 3 = 61 of 90.
            for (int i = 1; i < last; i++) rt.Prefs.SetInt(LevelStars.Key(i), 2);
        });
        WinAtOnce(level);
        level.Tap("Panels/ResultSlide/SuccessPanel/Card/Next");
        level.Play(30);
        Assert.True(level.Find("Panels/Finished").ActiveSelf);
        Assert.Equal($"All {last} levels done", level.Find("Panels/Finished/Card/Subtitle").GetComponent<Text>()!.text);
        Assert.Equal($"{2 * (last - 1) + 3} / {3 * last}", level.Find("Panels/Finished/Card/Stars/Value").GetComponent<Text>()!.text);
        // The reached level stays at the last one: winning it must not unlock a number that has no
        // scene, and starting over must not lower it.
        Assert.Equal(last, level.Rt.Prefs.GetInt("ReachedLevel"));

        level.Tap("Panels/Finished/Card/FromStart");
        level.Play(2);
        Assert.Equal("Level01", level.Rt.Scenes.ActiveScene.Name);
        Assert.Equal(last, level.Rt.Prefs.GetInt("ReachedLevel"));
    }

    /// <summary>Wins with three stars through the level's own channels: shots fired, each into the bucket.</summary>
    private static void WinAtOnce(ShippedLevel level)
    {
        // A few frames run first so that the level's components are up and listening before the
        // events are raised.
        level.Play(3);
        var assets = level.Rt.Assets;
        // The events are looked up by name, so the names must match those the level listens to;
        // another name would create an event nobody hears.
        var (fire, fill, ended) = (assets.GetOrCreate<GameEvent>("OnBallsFire"), assets.GetOrCreate<GameEvent>("candyFill"), assets.GetOrCreate<GameEvent>("ballsDestroyed"));
        // Each round is one complete shot: fired, landed in the bucket, ball gone. Repeating it as
        // often as the third star asks makes the fill count reach that value.
        for (int i = 0; i < level.Level.thirdStarValue; i++)
        {
            fire.Raise();
            fill.Raise();
            ended.Raise();
        }
        // The win is shown with a delay, so frames must pass before the panel can be checked.
        level.Play(60);
        Assert.True(level.Level.levelSuccessPanel!.ActiveSelf);
    }
}
