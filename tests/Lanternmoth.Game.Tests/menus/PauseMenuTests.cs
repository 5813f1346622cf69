/*
 * Drives the pause menu of shipped levels with scripted keys, pointer events and taps, then checks
 * the clock, the cannon, the sound and the visible card. Pointer and key events are queued for
 * absolute frame numbers and act only when Play reaches those frames, so most tests work out their
 * frames from Rt.Time.FrameCount. Frames go on being counted while the menu is open, although game
 * time stands still, which is why input can still be scripted during a pause. Each test builds its
 * own ShippedLevel, so no menu state carries over between them.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Game.Tests.level;
using Lanternmoth.Game.Tests.levels;
using Lanternmoth.Testing;

namespace Lanternmoth.Game.Tests.menus;

/// <summary>The level's menu in a shipped level: pausing stops the clock and the cannon, resuming carries on.</summary>
[Collection(SceneSingletons.Name)]
public class PauseMenuTests
{
    // Open field in level 1: below the HUD, above the bucket, clear of the rail wall.
    private static readonly Vector2 Field = new(0f, 3f);

    public static TheoryData<string> Openers => new() { "Escape", "P", "HUD button" };

    /// <summary>
    /// Opens the menu by the given opener around the given frame. Play takes a number of frames and
    /// not a target, so the target is turned into a difference from FrameCount: with a count of 40
    /// and frame 41, the key path plays 3 frames and passes both the press at 41 and the release at
    /// 42.
    /// </summary>
    private static void Open(ShippedLevel level, string how, int frame)
    {
        if (how == "HUD button")
        {
            // A mouse lets go of the field before it can press the button.
            level.Pointer.Add(frame - 2, PointerEventKind.Up, Field);
            level.Play(frame - level.Rt.Time.FrameCount - 1);
            level.Tap("HUD/Pause");
            return;
        }
        // The remaining opener names must match members of Key exactly; Enum.Parse throws on
        // anything else.
        var key = Enum.Parse<Key>(how);
        level.Pointer.AddKey(frame, key, down: true);
        level.Pointer.AddKey(frame + 1, key, down: false);
        level.Play(frame + 2 - level.Rt.Time.FrameCount);
    }

    [Theory]
    [MemberData(nameof(Openers))]
    public void Pausing_stops_time_and_firing_and_a_second_escape_carries_on(string how)
    {
        var level = new ShippedLevel("Level01");
        level.Pointer.Add(10, PointerEventKind.Down, Field);
        level.Play(40);
        int firedBefore = level.Level.ballsFired;
        // Without a shot before the pause, an unchanged count afterwards would prove nothing.
        Assert.True(firedBefore > 0);

        Open(level, how, 41);
        var menu = level.Find("Menus").GetComponent<PauseMenu>()!;
        Assert.True(menu.IsPaused);
        Assert.True(level.Find("Menus/Overlay/Pause").ActiveInHierarchy);
        // The snapshot is taken once the menu is open, so shots and movement from the frames that
        // opened it are not held against the pause.
        double time = level.Rt.Time.Time;
        int fired = level.Level.ballsFired;
        var ball = level.Rt.FindFirst<CannonBall>()!.Transform.Position;
        level.Play(60);
        // The pointer is still held on the field the whole time.
        Assert.Equal((0f, time, fired), (level.Rt.Time.TimeScale, level.Rt.Time.Time, level.Level.ballsFired));
        Assert.Equal(ball, level.Rt.FindFirst<CannonBall>()!.Transform.Position);
        Assert.False(level.Cannon.isFiring);

        level.Pointer.AddKey(level.Rt.Time.FrameCount + 1, Key.Escape, down: true);
        level.Pointer.AddKey(level.Rt.Time.FrameCount + 2, Key.Escape, down: false);
        level.Play(3);
        Assert.False(menu.IsPaused);
        Assert.False(level.Find("Menus/Overlay").ActiveSelf);
        Assert.Equal((1f, true), (level.Rt.Time.TimeScale, level.Level.isPlayable));
        // A moving ball shows that the simulation itself runs again, beyond the time scale being
        // back at 1.
        Assert.NotEqual(ball, level.Rt.FindFirst<CannonBall>()!.Transform.Position);
        // A fresh press fires again.
        level.Pointer.Add(level.Rt.Time.FrameCount + 1, PointerEventKind.Up, Field);
        // The release queued just before is what makes this a new press; the key openers leave the
        // pointer down from frame 10 on.
        level.Pointer.Add(level.Rt.Time.FrameCount + 2, PointerEventKind.Down, Field);
        level.Play(30);
        Assert.True(level.Level.ballsFired > fired);
    }

    [Fact]
    public void The_music_holds_while_paused_and_goes_on_after()
    {
        var level = new ShippedLevel("Level01");
        level.Play(5);
        // ToList fixes the set of sources before the pause. A lazy query would test IsPlaying
        // again after Pause, come back empty, and let the check below pass without looking at
        // anything.
        var playing = level.Rt.FindAll<Lanternmoth.Engine.Audio.AudioSource>().Where(a => a.IsPlaying).ToList();
        Assert.Contains(playing, a => a.category == Lanternmoth.Engine.Audio.AudioCategory.Music);
        var menu = level.Find("Menus").GetComponent<PauseMenu>()!;

        menu.Pause();
        level.Play(5);
        Assert.All(playing, a => Assert.False(a.IsPlaying));
        menu.Resume();
        // No frame is played after Resume, so the sources have to be going again by the time the
        // call returns.
        Assert.All(playing, a => Assert.True(a.IsPlaying));
    }

    [Fact]
    public void A_clock_stopped_by_someone_else_stays_stopped_after_the_menu()
    {
        var level = new ShippedLevel("Level01");
        level.Play(5);
        // The clock is stopped before the menu opens, so Resume has to leave the scale at the 0
        // that Pause found; setting it to 1 regardless would restart a clock that other code had
        // stopped.
        level.Rt.Time.TimeScale = 0f;
        var menu = level.Find("Menus").GetComponent<PauseMenu>()!;
        menu.Pause();
        menu.Resume();
        Assert.Equal(0f, level.Rt.Time.TimeScale);
    }

    [Fact]
    public void The_cards_open_from_the_pause_card_and_back_returns_to_it()
    {
        var level = new ShippedLevel("Level01");
        level.Play(5);
        level.Find("Menus").GetComponent<PauseMenu>()!.Pause();
        // The card slides in first.
        level.Play(30);
        level.Tap("Menus/Overlay/Pause/Settings");
        level.Play(30);
        // Opening a card has to hide the one it was opened from, so both flags are compared
        // together.
        Assert.Equal((false, true), (level.Find("Menus/Overlay/Pause").ActiveSelf, level.Find("Menus/Overlay/Settings").ActiveSelf));
        level.Tap("Menus/Overlay/Settings/Back");
        level.Play(30);
        level.Tap("Menus/Overlay/Pause/Levels");
        level.Play(30);
        Assert.True(level.Find("Menus/Overlay/Levels").ActiveSelf);
        level.Tap("Menus/Overlay/Levels/Back");
        level.Play(30);
        Assert.True(level.Find("Menus/Overlay/Pause").ActiveSelf);
        // No Play follows this tap, so closing the overlay and restarting the clock must be done
        // by the time Tap returns.
        level.Tap("Menus/Overlay/Pause/Resume");
        Assert.False(level.Find("Menus/Overlay").ActiveSelf);
        Assert.Equal(1f, level.Rt.Time.TimeScale);
    }

    [Theory]
    // A rail wall, a limiter wall and a track piece, each grabbed where its solution grabs it.
    [InlineData("Level01", "Rail/Wall")]
    [InlineData("Level02", "Slider")]
    [InlineData("Level11", "Track/Piece")]
    public void A_drag_held_through_the_pause_leaves_the_piece_where_it_was(string scene, string piece)
    {
        var level = new ShippedLevel(scene);
        var setup = Solution.ReadSetup(scene);
        // The first point of the recorded setup is where the piece is grabbed and the last is
        // where the solution leaves it, so the setup must hold at least one point.
        var grab = setup[0].World;
        var end = setup[^1].World;
        level.Play(5);
        int frame = level.Rt.Time.FrameCount + 1;
        level.Pointer.Add(frame, PointerEventKind.Down, grab);
        level.Play(3);
        // Read after the grab has been played and before the pause, so any shift caused by the
        // grab itself is already included.
        var held = level.Find(piece).Transform.Position;
        level.Find("Menus").GetComponent<PauseMenu>()!.Pause();
        level.Play(5);
        // The pointer, still held, wanders over the card and on to the solved place.
        level.Pointer.Add(level.Rt.Time.FrameCount + 1, PointerEventKind.Move, new Vector2(0f, 0f));
        // Both moves fall inside the 20 frames played below. A piece that still followed the
        // pointer would be drawn towards its solved place and differ from the held position.
        level.Pointer.Add(level.Rt.Time.FrameCount + 10, PointerEventKind.Move, end);
        level.Play(20);
        Assert.Equal(held, level.Find(piece).Transform.Position);
    }

    [Theory]
    // Frames from the press on Resume to the next press at the same spot, now open field.
    [InlineData(3, false)]
    [InlineData(12, false)]
    [InlineData(30, true)]
    public void The_second_click_of_a_double_click_on_resume_fires_nothing(int gap, bool fires)
    {
        var level = new ShippedLevel("Level01");
        level.Play(5);
        level.Find("Menus").GetComponent<PauseMenu>()!.Pause();
        level.Play(30);
        var rect = level.Find("Menus/Overlay/Pause/Resume").GetComponent<RectTransform>()!;
        // Pointer events take world positions, so the button's centre on the screen is converted
        // through the main camera.
        var at = level.Rt.MainCamera!.ScreenToWorldPoint(new Vector3(rect.ScreenRect.Center, 10f));
        var spot = new Vector2(at.X, at.Y);
        int frame = level.Rt.Time.FrameCount + 1;
        level.Pointer.Add(frame, PointerEventKind.Down, spot);
        level.Pointer.Add(frame + 1, PointerEventKind.Up, spot);
        level.Pointer.Add(frame + gap, PointerEventKind.Down, spot);
        level.Pointer.Add(frame + gap + 10, PointerEventKind.Up, spot);
        // Playing starts one frame before the first press and so ends at frame + gap + 19, nine
        // frames after the last release. A late shot would still be counted.
        level.Play(gap + 20);
        Assert.False(level.Find("Menus/Overlay").ActiveSelf);
        Assert.Equal(fires, level.Level.ballsFired > 0);
    }

    [Theory]
    [InlineData("Restart")]
    [InlineData("R key")]
    public void Restart_reloads_the_level_with_the_clock_running(string how)
    {
        var level = new ShippedLevel("Level01");
        level.Pointer.Add(10, PointerEventKind.Down, Field);
        level.Pointer.Add(40, PointerEventKind.Up, Field);
        level.Play(45);
        // Keeps the old level object: level.Level gives the new one after a reload, and NotSame
        // then tells a real reload from a level that was merely reset.
        var first = level.Level;
        // Makes the later count of 0 meaningful, since it can no longer be the count the level
        // started with.
        Assert.True(first.ballsFired > 0);
        if (how == "Restart")
        {
            level.Find("Menus").GetComponent<PauseMenu>()!.Pause();
            level.Play(30);
            level.Tap("Menus/Overlay/Pause/Restart");
        }
        else
        {
            // The key path restarts from open play, without the pause card, so both routes have to
            // end in the same state.
            level.Pointer.AddKey(level.Rt.Time.FrameCount + 1, Key.R, down: true);
            level.Pointer.AddKey(level.Rt.Time.FrameCount + 2, Key.R, down: false);
            level.Play(3);
        }
        level.Play(2);
        Assert.NotSame(first, level.Level);
        Assert.Equal((0, 1f), (level.Level.ballsFired, level.Rt.Time.TimeScale));
        Assert.Contains("Reload Current", level.Log.Lines);
    }

    [Fact]
    public void While_a_video_plays_the_menu_keys_leave_the_level_alone_and_the_reward_arrives()
    {
        // Assigned inside the prepare callback because the fake needs the runtime's main thread,
        // which exists only once the level is being built.
        FakeRewardedAdService? ads = null;
        var level = new ShippedLevel("Level02", prepare: rt =>
        {
            ads = new FakeRewardedAdService(rt.MainThread);
            rt.Services.Set<IRewardedAdService>(ads);
            rt.Prefs.SetInt("Gems", 40);
        });
        level.Play(3);
        // The fake finishes loading only when told to, so the ad has to be completed here before
        // it can be shown.
        ads!.CompleteLoads();
        level.Play(2);
        RewardedAds.instance!.ShowRewardedAd(RewardedAds.CoinsReward);
        var first = level.Level;
        int frame = level.Rt.Time.FrameCount;
        // The pre-increment gives every press and release a frame of its own: four keys make eight
        // events on the next eight frames, all within the ten played below.
        foreach (var key in new[] { Key.R, Key.Escape, Key.P, Key.Escape })
        {
            level.Pointer.AddKey(++frame, key, down: true);
            level.Pointer.AddKey(++frame, key, down: false);
        }
        level.Play(10);

        // A restart under the video would take the reward away with the level it was asked in.
        Assert.Same(first, level.Level);
        Assert.DoesNotContain("Reload Current", level.Log.Lines);
        Assert.False(level.Find("Menus").GetComponent<PauseMenu>()!.IsOpen);
        ads.LastAd!.EarnReward();
        level.Play(2);
        // The reward adds 100 to the 40 gems set at the start, and it is paid while the video is
        // still open, before Close.
        Assert.Equal(140, level.Rt.Prefs.GetInt("Gems"));
        ads.LastAd.Close();
        level.Play(2);

        // Once the video is gone the keys are the menu's again.
        level.Pointer.AddKey(level.Rt.Time.FrameCount + 1, Key.Escape, down: true);
        level.Pointer.AddKey(level.Rt.Time.FrameCount + 2, Key.Escape, down: false);
        level.Play(3);
        Assert.True(level.Find("Menus").GetComponent<PauseMenu>()!.IsPaused);
    }

    [Fact]
    public void A_decided_level_does_not_pause()
    {
        var level = new ShippedLevel("Level01");
        level.Play(5);
        // Marks the level as decided directly, so the test needs no winning run.
        level.Level.isLevelCompleted = true;
        level.Pointer.AddKey(7, Key.Escape, down: true);
        level.Play(3);
        Assert.False(level.Find("Menus").GetComponent<PauseMenu>()!.IsPaused);
        Assert.Equal(1f, level.Rt.Time.TimeScale);
    }

    [Fact]
    public void Quit_asks_the_program_to_close_after_an_orderly_quit()
    {
        var level = new ShippedLevel("Level01");
        level.Play(5);
        level.Find("Menus").GetComponent<PauseMenu>()!.Pause();
        // The card slides in first.
        level.Play(30);
        level.Tap("Menus/Overlay/Pause/Quit");
        // The quit is only a flag on the runtime, which lets the test read it after the tap.
        Assert.True(level.Rt.QuitRequested);
    }
}
