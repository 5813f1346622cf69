/*
 * Checks the hand that shows a new player how to drag, first alone and then in the shipped first
 * level. HandTutorialTests puts the hand between two markers and steps frames to follow its slide
 * and its end at the first press. DragTutorialLevelTests schedules pointer events by frame number
 * before playing up to them, and reads which of the two hint groups is active. Both count frames
 * exactly, so moving an event means changing the number of frames played as well.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Game.Tests.level;
using Lanternmoth.Game.Tests.levels;
using Lanternmoth.Game.Tests.pieces;

namespace Lanternmoth.Game.Tests.flow;

public class HandTutorialTests
{
    /// <summary>A hint group holding the hand, with the slide's two points 4 units apart.</summary>
    private static (PieceScene Scene, HandTutorial Hand, GameObject Group) Rig()
    {
        var scene = new PieceScene();
        var start = scene.Marker("Start", -1f, 1f);
        var end = scene.Marker("End", 3f, 1f);
        var group = scene.Object("DragHint", Vector3.Zero, _ => { });
        HandTutorial? hand = null;
        // The hand is placed at (9, 9), far from both markers, so a position between -1 and 3 can
        // only come from the slide.
        scene.Object("Hand", new Vector3(9f, 9f, 0f), go =>
        {
            hand = go.AddComponent<HandTutorial>();
            (hand.startPoint, hand.endPoint) = (start, end);
        }, group.Transform);
        return (scene, hand!, group);
    }

    [Fact]
    public void The_hand_slides_4_units_in_2_seconds_at_the_default_speed_then_starts_over()
    {
        var (scene, hand, _) = Rig();
        var xs = new List<float>();
        for (int i = 0; i < 250; i++)
        {
            scene.Rt.Step(1 / 60.0);
            xs.Add(hand.Transform.Position.X);
        }
        // xs[i] is the position after i + 1 frames. At 2 units a second a frame moves 2/60, so 60
        // frames give -1 + 2 = 1.
        Assert.Equal(1f, xs[59], 4); // halfway after one second
        Assert.Equal(3f - 2f / 60f, xs[118], 4);
        // Landing on the end at two seconds puts it straight back on the start, and again at four.
        Assert.Equal(-1f, xs[119]);
        Assert.Equal(-1f, xs[239]);
        Assert.True(xs[120] > -1f && xs[238] > 2.9f);
        Assert.True(hand.isDragging && hand.tutorialRunning);
    }

    [Fact]
    public void The_first_press_ends_the_tutorial_after_that_frame_s_slide_and_hides_the_hint_group()
    {
        var (scene, hand, group) = Rig();
        // Due in frame 31, so the group is still shown after 30 steps and hidden after one more.
        scene.Down(31, 8f, -4f);
        scene.Rt.StepFrames(30);
        Assert.True(group.ActiveSelf);
        scene.Rt.StepFrames(1);
        // The slide of frame 31 still counts: -1 + 31 × 2/60 is about 0.033. Ending the tutorial
        // before the slide would leave the hand one step short.
        Assert.Equal(-1f + 31 * 2f / 60f, hand.Transform.Position.X, 4);
        Assert.False(group.ActiveSelf);
        Assert.False(hand.isDragging || hand.tutorialRunning);

        // Nothing brings it back: a new slide is set up but never runs.
        group.SetActive(true);
        hand.StartDragTutorial(hand.startPoint, hand.endPoint);
        scene.Rt.StepFrames(10);
        // Starting again puts the hand back on the start point, and ten frames later it has not
        // moved.
        Assert.Equal(-1f, hand.Transform.Position.X);
    }

    [Fact]
    public void A_finger_already_down_when_the_level_starts_ends_it_in_the_first_frame()
    {
        var (scene, hand, group) = Rig();
        scene.Down(0, 8f, -4f);
        scene.Rt.StepFrames(1);
        Assert.False(group.ActiveSelf);
        // One frame's slide, 2/60, still happens before the press ends the tutorial.
        Assert.Equal(-1f + 2f / 60f, hand.Transform.Position.X, 4);
    }
}

/// <summary>Level 1's drag tutorial, driven through the shipped level and its rail wall.</summary>
[Collection(SceneSingletons.Name)]
public class DragTutorialLevelTests
{
    /// <summary>
    /// Points to press: OnWall lies on the rail wall, Away is clear of it.
    /// </summary>
    private static readonly Vector2 OnWall = new(0f, -0.5f);
    private static readonly Vector2 Away = new(2.8f, -3f);

    /// <summary>
    /// Reads both hints as one pair: (true, false) means the sliding hand shows, (false, true) the
    /// tap and hold hint, and (false, false) neither.
    /// </summary>
    private static (bool Drag, bool Hold) Hints(ShippedLevel level) =>
        (level.Find("Tutorial/Drag").ActiveSelf, level.Find("Tutorial/TapAndHold").ActiveSelf);

    [Fact]
    public void Grabbing_the_wall_swaps_the_hand_for_the_tap_and_hold_hint_which_a_press_away_takes_away()
    {
        var level = new ShippedLevel("Level01");
        level.Pointer.Add(20, PointerEventKind.Down, OnWall);
        level.Pointer.Add(40, PointerEventKind.Move, OnWall + new Vector2(-1.5f, 0.4f));
        level.Pointer.Add(45, PointerEventKind.Up, OnWall + new Vector2(-1.5f, 0.4f));
        level.Pointer.Add(60, PointerEventKind.Down, Away);
        level.Pointer.Add(61, PointerEventKind.Up, Away);

        // Play counts on from the frames already run, so the checks fall at frames 19, 20, 59, 60
        // and 63, on each side of the presses at 20 and 60.
        level.Play(19);
        Assert.Equal((true, false), Hints(level));
        var hand = level.Find("Tutorial/Drag/Hand").Transform.Position;
        Assert.NotEqual(new Vector3(0.29f, -0.57f, 0f), hand); // sliding along the wall's way
        level.Play(1);
        Assert.Equal((false, true), Hints(level));
        Assert.True(level.Find("Rail/Wall").GetComponent<WallMovement>()!.isDragging);
        level.Play(39);
        // Frame 59: the finger has been up since frame 45, so letting go of the wall does not
        // remove the hint.
        Assert.Equal((false, true), Hints(level));
        level.Play(1);
        Assert.Equal((false, false), Hints(level));
        level.Play(3);
        Assert.True(level.Level.ballsFired > 0, "the press that hides the hint still fires the cannon");
    }

    [Fact]
    public void A_press_away_before_any_grab_hides_only_the_hand_and_a_later_grab_still_shows_the_hold_hint()
    {
        var level = new ShippedLevel("Level01");
        level.Pointer.Add(10, PointerEventKind.Down, Away);
        level.Pointer.Add(12, PointerEventKind.Up, Away);
        level.Pointer.Add(30, PointerEventKind.Down, OnWall);
        level.Pointer.Add(32, PointerEventKind.Up, OnWall);
        level.Play(10);
        Assert.Equal((false, false), Hints(level));
        // Reaches frame 30, the grab. The earlier press ended only the hand, so the hold hint can
        // still appear.
        level.Play(20);
        Assert.Equal((false, true), Hints(level));
    }

    [Fact]
    public void Taps_on_the_first_launch_popups_leave_the_hand_for_the_level_and_a_press_on_the_level_ends_it()
    {
        // Lets the daily popups open over the level, so the first taps land on them and not on the
        // level.
        var level = new ShippedLevel("Level01", dailyPopupsSeen: false);
        level.Play(30);
        Assert.True(level.Find("Panels/DailyReward").ActiveSelf);

        level.Tap("Panels/DailyReward/Card/Collect");
        level.Play(30);
        level.Tap("Panels/Collected/Card/Continue");
        // Taps on a popup do not count as the first press, or the hand would be gone before the
        // player had seen the level.
        Assert.Equal((true, false), Hints(level));
        // The daily spin comes next and takes every tap until its prize is collected.
        Assert.True(level.Find("SpinPopup").ActiveSelf);
        level.Tap("SpinPopup/SpinCanvas/Spin");
        // Waits up to 20 s at 60 fps for the prize panel and stops as soon as it opens, so the
        // test does not depend on how long the spin takes.
        for (int i = 0; i < 60 * 20 && !level.Find("Panels/Collected").ActiveSelf; i++) level.Play(1);
        level.Play(30);
        level.Tap("Panels/Collected/Card/Continue");
        Assert.Equal((true, false), Hints(level));

        // The wait above makes the frame number vary, so the press is set for the very next frame,
        // which Play(1) then runs.
        level.Pointer.Add(level.Rt.Time.FrameCount + 1, PointerEventKind.Down, Away);
        level.Play(1);
        Assert.Equal((false, false), Hints(level));
    }
}
