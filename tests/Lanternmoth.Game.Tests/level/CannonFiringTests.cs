/*
 * Checks when the cannon fires, by scripting pointer input against a loaded level and comparing
 * the frame numbers of the shots. Tests queue presses, moves and releases for given frames with
 * Down, Move and Up, then step the level and read ShotFrames. The first Step uses up frame 1, so a
 * press in frame 2 gives a first shot in frame 2 and later shots follow at a fixed gap. Many tests
 * set ThirdStar to 99, because reaching the third threshold would stop the cannon before the count
 * is complete.
 */
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.level;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the level
/// manager is reached through a static Instance.
/// </summary>
[Collection(SceneSingletons.Name)]
public class CannonFiringTests
{
    // Frames last 1/32 s: 0.1 s is more than three frames and less than four.
    [Theory]
    [InlineData(0.1f, 4)]
    [InlineData(0.05f, 2)]
    [InlineData(0.125f, 4)]
    [InlineData(0.13f, 5)]
    [InlineData(0f, 1)]
    public void A_hold_on_the_open_field_fires_at_the_fire_rate_until_the_budget(float fireRate, int framesBetweenShots)
    {
        // The gap is the fire rate times 32, rounded up, and at least one frame: 0.13 s is 4.16
        // frames and gives 5, 0.125 s is exactly 4, and 0 fires in every frame.
        var f = new LevelScene(new LevelOptions { MaxBalls = 5, FireRate = fireRate, ThirdStar = 99 }).Load();
        f.Step();
        f.Down(LevelScene.OpenField, 2);
        f.Step(60);

        // With a gap of 5 the fifth shot falls in frame 22, so 60 frames leave ample time for a
        // sixth shot to show up if the budget did not hold.
        var expected = Enumerable.Range(0, 5).Select(i => 2 + i * framesBetweenShots);
        Assert.Equal(expected, f.ShotFrames);
        Assert.Equal(5, f.Cannon.ballsFired);
        Assert.Equal(5, f.Level.ballsFired);

        // A release and a fresh press must not refill the budget.
        f.Up(LevelScene.OpenField, f.CurrentFrame + 1);
        f.Hold(LevelScene.OpenField, 10);
        Assert.Equal(5, f.ShotFrames.Count);
    }

    // The gap is the first whole number of frames that spans the fire rate exactly: at 60 fps
    // 0.1 s is six frames, never seven.
    [Theory]
    [InlineData(60, 0.1f, 6)]
    [InlineData(30, 0.1f, 3)]
    [InlineData(50, 0.1f, 5)]
    [InlineData(120, 0.1f, 12)]
    [InlineData(144, 0.1f, 15)]
    [InlineData(75, 0.1f, 8)]
    [InlineData(60, 0.05f, 3)]
    [InlineData(60, 0.2f, 12)]
    [InlineData(90, 0.3f, 27)]
    public void A_hold_fires_in_the_first_frame_that_begins_a_fire_rate_after_the_last_shot(int fps, float fireRate, int gap)
    {
        // Forty shots in a row make a rounding error that builds up from shot to shot visible. The
        // float 0.1f is slightly more than 0.1, so a plain comparison with six frames of 1/60 s
        // could come out one frame late.
        var f = new LevelScene(new LevelOptions { MaxBalls = 40, FireRate = fireRate, ThirdStar = 99 }).Load();
        double frame = 1.0 / fps;
        f.Rt.StepFrames(1, frame);
        f.Down(LevelScene.OpenField, 2);
        // Together with frame 1 this ends at frame 1 + 40 × gap, one frame before a forty-first
        // shot would be due.
        f.Rt.StepFrames(40 * gap, frame);

        Assert.Equal(Enumerable.Range(0, 40).Select(i => 2 + i * gap), f.ShotFrames);
    }

    [Fact]
    public void A_ball_leaves_the_fire_point_along_its_right_axis_at_force_times_step()
    {
        var f = new LevelScene().Load();
        f.Step();
        f.Down(LevelScene.OpenField, 2);
        f.Step(1);
        var ball = f.Rt.FindFirst<CannonBall>()!;
        // In the frame of the shot the ball has not moved yet, so its position is still that of
        // the fire point.
        Assert.Equal(LevelScene.AimAtBucket.X, ball.Transform.Position.X, 4);
        Assert.Equal(LevelScene.AimAtBucket.Y, ball.Transform.Position.Y, 4);
        Assert.Equal("Recoil", f.Cannon.ShootAnim!.CurrentState);
        Assert.True(f.Cannon.ShootParticle!.IsEmitting);

        f.Step(1);
        // 500 × 0.02 s pointing down, plus one step of gravity.
        var v = ball.GetComponent<Rigidbody2D>()!.Velocity;
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(-10f - 9.81f * 0.02f, v.Y, 3);
    }

    public static TheoryData<string, Vector2> RejectedPresses => new()
    {
        { "wall", LevelScene.OnWall },
        { "saw", LevelScene.OnSaw },
        { "cannon", LevelScene.OnCannon },
        { "portal", LevelScene.OnPortal },
        { "skills button", LevelScene.OnSkillsButton },
    };

    [Theory]
    [MemberData(nameof(RejectedPresses))]
    public void A_press_on_a_piece_or_the_skills_button_fires_nothing_for_the_whole_hold(string what, Vector2 at)
    {
        // The press lands on the piece and the pointer then moves to the open field in frame 5, so
        // the test shows that the place of the press decides for the whole hold.
        var f = new LevelScene().Load();
        f.Step();
        f.Down(at, 2);
        f.Move(LevelScene.OpenField, 5);
        f.Step(30);
        Assert.True(f.ShotFrames.Count == 0, $"a press on the {what} fired");
        Assert.False(f.Cannon.isFiring);
        // Of these targets just the skills button is UI, so the message must be logged for it and
        // for none of the pieces.
        Assert.Equal(what == "skills button" ? 1 : 0, f.Log.Count("Clicked on a UI element. No firing."));
    }

    public static TheoryData<string, bool> UiOverTheField => new()
    {
        { "popup", true },
        { "panel button", true },
        { "dim at alpha 0", true },
        { "label", false },
        { "image that is no raycast target", false },
        { "image in a group that lets raycasts through", false },
        { "inactive popup", false },
    };

    [Theory]
    [MemberData(nameof(UiOverTheField))]
    public void A_press_on_any_blocking_ui_element_fires_nothing(string what, bool blocks)
    {
        var f = new LevelScene(new LevelOptions { ThirdStar = 99 }).Load();
        // Added after the load and before the first step, so the element is already there when the
        // press arrives in frame 2.
        AddOverTheWholeScreen(f.Rt, what);
        f.Step();
        f.Down(LevelScene.OpenField, 2);
        f.Step(10);
        Assert.True(blocks == (f.ShotFrames.Count == 0), $"a press on the {what} {(blocks ? "fired" : "did not fire")}");
        Assert.Equal(blocks ? 1 : 0, f.Log.Count("Clicked on a UI element. No firing."));
    }

    /// <summary>
    /// Builds one of the named elements under the level's own canvas. What counts is whether it
    /// takes raycasts: a fully transparent image still does, while a label, a non-target image, a
    /// group with raycasts off or an inactive object lets the press through.
    /// </summary>
    private static void AddOverTheWholeScreen(Runtime rt, string what)
    {
        var canvas = rt.FindFirst<Canvas>()!.GameObject;
        var go = rt.CreateObject(what, canvas.Transform);
        var rect = go.AddComponent<RectTransform>();
        // Anchors from 0 to 1 stretch the element with its parent, so it covers the open field
        // whatever the canvas size.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        switch (what)
        {
            case "popup":
                go.AddComponent<Image>();
                break;
            case "panel button":
                go.AddComponent<Image>();
                go.AddComponent<Button>();
                break;
            case "dim at alpha 0":
                go.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
                break;
            case "label":
                go.AddComponent<Text>().text = "Level 12";
                break;
            case "image that is no raycast target":
                go.AddComponent<Image>().raycastTarget = false;
                break;
            case "image in a group that lets raycasts through":
                go.AddComponent<CanvasGroup>().blocksRaycasts = false;
                go.AddComponent<Image>();
                break;
            case "inactive popup":
                go.AddComponent<Image>();
                go.SetActive(false);
                break;
        }
    }

    [Fact]
    public void A_hold_that_began_on_the_field_keeps_firing_over_a_wall()
    {
        var f = new LevelScene(new LevelOptions { ThirdStar = 99 }).Load();
        f.Step();
        f.Down(LevelScene.OpenField, 2);
        f.Move(LevelScene.OnWall, 3);
        f.Step(10);
        // The pointer is over the wall from frame 3 on, yet the shots keep their gap of four
        // frames.
        Assert.Equal(new[] { 2, 6, 10 }, f.ShotFrames);
    }

    [Fact]
    public void Taps_fire_one_ball_each_whatever_the_fire_rate_and_a_tap_within_one_frame_fires_nothing()
    {
        // With a fire rate of 10 s a hold could fire just once in this test, so the shot in frame
        // 4 proves that a new press does not wait for the rate.
        var f = new LevelScene(new LevelOptions { FireRate = 10f }).Load();
        f.Step();
        f.Down(LevelScene.OpenField, 2);
        f.Up(LevelScene.OpenField, 3);
        f.Down(LevelScene.OpenField, 4);
        f.Up(LevelScene.OpenField, 5);
        // Press and release both fall in frame 7, so no frame sees the pointer held and no shot
        // follows.
        f.Down(LevelScene.OpenField, 7);
        f.Up(LevelScene.OpenField, 7);
        f.Step(10);
        Assert.Equal(new[] { 2, 4 }, f.ShotFrames);
    }

    [Theory]
    [InlineData("level")]
    [InlineData("popups")]
    public void A_blocked_hold_pauses_and_fires_again_without_a_new_press(string blocker)
    {
        var f = new LevelScene(new LevelOptions { ThirdStar = 99 }).Load();
        f.Step();
        f.Down(LevelScene.OpenField, 2);
        f.Step(1);
        Block(true);
        // Twenty blocked frames, 3 to 22, are far longer than the fire rate, so the shot is due at
        // once when the block lifts before frame 23.
        f.Step(20);
        Assert.Equal(new[] { 2 }, f.ShotFrames);
        Block(false);
        f.Step(1);
        Assert.Equal(new[] { 2, 23 }, f.ShotFrames);

        void Block(bool blocked)
        {
            if (blocker == "level") f.Level.isPlayable = !blocked;
            else f.Popups.isPlayAble = !blocked;
        }
    }

    [Fact]
    public void Disable_firing_ends_the_hold_until_the_next_press()
    {
        var f = new LevelScene(new LevelOptions { ThirdStar = 99 }).Load();
        f.Step();
        f.Down(LevelScene.OpenField, 2);
        f.Step(1);
        // The pointer stays down afterwards. Unlike a blocked hold, this one does not resume by
        // itself.
        f.Cannon.DisableFiring();
        f.Step(10);
        Assert.Equal(new[] { 2 }, f.ShotFrames);
    }
}
