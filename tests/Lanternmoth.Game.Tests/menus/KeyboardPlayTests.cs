/*
 * Drives shipped scenes with key events alone: pieces are focused, moved and fired at, and the
 * menus are worked through to the next level. Keys are queued on the scripted pointer source by
 * frame number and take effect only when the level is stepped past that frame. PieceFocus tells
 * which piece the arrows act on, and KeyboardMenus which button Enter and Space press. A second
 * class checks that a keyboard move clears the tutorial hint, while focus alone leaves it.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Game.Tests.level;
using Lanternmoth.Game.Tests.levels;

namespace Lanternmoth.Game.Tests.menus;

/// <summary>Playing with the keyboard alone: Tab to a piece, the arrows to move it, Space to fire.</summary>
[Collection(SceneSingletons.Name)]
public class KeyboardPlayTests
{
    /// <summary>
    /// Only queues the two events, a press lasting one frame; the caller must still play past them.
    /// </summary>
    private static void Tap(ScriptedInputSource p, Key key, int frame)
    {
        p.AddKey(frame, key, down: true);
        p.AddKey(frame + 1, key, down: false);
    }

    [Fact]
    public void Level_1_is_won_with_three_stars_from_the_keyboard_alone()
    {
        var level = new ShippedLevel("Level01");
        var p = level.Pointer;
        Tap(p, Key.Tab, 10);
        // About two units left along the rail, where the solution puts the wall.
        p.AddKey(20, Key.Left, down: true);
        // Held for 41 frames, about two thirds of a second, and released well before firing starts
        // at 80.
        p.AddKey(61, Key.Left, down: false);
        p.AddKey(80, Key.Space, down: true);
        p.AddKey(950, Key.Space, down: false);

        level.Play(1500);

        var solved = Solution.Read("Level01").Pieces[0];
        var wall = level.Find("Rail/Wall").Transform.Position;
        // Compared in the plane only, as the solution holds no depth. A tenth of a unit is allowed
        // because the key's hold time, not a drag, sets the place.
        Assert.InRange(Vector2.Distance(new Vector2(wall.X, wall.Y), solved.Position!.Value), 0f, 0.1f);
        Assert.Equal((3, true), (level.Level.totalStarCollected, level.Level.isLevelCompleted));
    }

    [Fact]
    public void Tab_rings_each_piece_in_turn_and_a_pointer_press_takes_the_focus_away()
    {
        // Level 4 has two rail walls, the upper one first.
        var level = new ShippedLevel("Level04");
        var focus = level.Rt.FindFirst<PieceFocus>()!;
        level.Play(3);
        Assert.Null(focus.Focused);
        Assert.False(focus.ring!.Enabled);

        Tap(level.Pointer, Key.Tab, 5);
        level.Play(4);
        var first = focus.Focused!;
        Assert.True(focus.ring.Enabled);
        Assert.Equal(first.Transform.Position.X, focus.ring.Transform.Position.X, 3);
        Tap(level.Pointer, Key.Tab, 10);
        level.Play(4);
        var second = focus.Focused!;
        Assert.NotSame(first, second);
        Assert.True(first.Transform.Position.Y > second.Transform.Position.Y);
        Tap(level.Pointer, Key.Tab, 15);
        level.Play(4);
        // With two pieces the third Tab wraps round to the first.
        Assert.Same(first, focus.Focused);

        level.Pointer.Add(20, PointerEventKind.Down, new Vector2(0f, 3f));
        // 3 + 4 + 4 + 4 = 15 frames are played by now, so this steps just far enough for the press
        // at 20 to be handled.
        level.Play(20 - level.Rt.Time.FrameCount);
        Assert.Null(focus.Focused);
        Assert.False(focus.ring.Enabled);
    }

    [Fact]
    public void Arrows_move_a_rail_wall_only_along_its_rail_and_never_past_its_end()
    {
        var level = new ShippedLevel("Level01");
        var wall = level.Find("Rail/Wall").GetComponent<WallMovement>()!;
        Tap(level.Pointer, Key.Tab, 5);
        // Up is across this nearly level rail: it barely moves the wall.
        level.Pointer.AddKey(10, Key.Up, down: true);
        level.Pointer.AddKey(70, Key.Up, down: false);
        level.Play(72);
        // Where the level file puts the wall, also used by the paused test below.
        var start = new Vector3(0f, -0.5f, 0f);
        Assert.InRange(Vector3.Distance(start, wall.Transform.Position), 0f, 0.8f);

        level.Pointer.AddKey(80, Key.Right, down: true);
        // 320 frames is far longer than the rail needs, so the wall is pushed against its end.
        level.Pointer.AddKey(400, Key.Right, down: false);
        level.Play(330);
        var end = wall.Transform.Position;
        // A point five units further along the rail clamps back to where the wall stands, which
        // shows that it is at the very end.
        Assert.Equal(wall.ClampPositionToParentBounds(end + wall.parentTransform!.Right * 5f), end);
        // Still on the rail's line.
        Assert.Equal(0f, wall.parentTransform.InverseTransformPoint(end).Y, 3);
    }

    [Fact]
    public void Arrows_move_nothing_while_the_level_is_paused()
    {
        var level = new ShippedLevel("Level01");
        var wall = level.Find("Rail/Wall").Transform;
        Tap(level.Pointer, Key.Tab, 5);
        // The pause comes at frame 8, before the arrow at 12. The arrow then stays down to the
        // end, so any movement while paused would add up.
        Tap(level.Pointer, Key.Escape, 8);
        level.Pointer.AddKey(12, Key.Left, down: true);
        level.Play(60);
        Assert.Equal(new Vector3(0f, -0.5f, 0f), wall.Position);
    }

    public static TheoryData<string> Families => new() { "track", "portal track", "hold", "pipe" };

    [Theory]
    [MemberData(nameof(Families))]
    public void Arrows_move_track_pieces_along_their_track_and_turn_hold_pieces_while_held(string family)
    {
        var level = new ShippedLevel("PiecesDemo");
        var focus = level.Rt.FindFirst<PieceFocus>()!;
        level.Play(2);
        // Null matches no family, so the search below starts even when nothing is focused yet.
        bool Wanted(Behaviour? b) => family switch
        {
            "track" => b is DraggableObject,
            "portal track" => b is DraggablePortal,
            "hold" => b is RotateOnHold,
            _ => b is RotatePipeOnHold,
        };
        // Cycles the focus directly instead of queuing Tab keys. The limit of eight ends the
        // search when the family is missing, and the assert below then names it.
        for (int i = 0; i < 8 && !Wanted(focus.Focused); i++) focus.Cycle(1);
        var piece = focus.Focused!;
        Assert.True(Wanted(piece), $"no {family} piece reached with Tab");
        // A pipe piece is a handle: the key turns the pipe it refers to, so the angle is read
        // there.
        var turned = piece is RotatePipeOnHold pipe ? pipe.pipe!.Transform : piece.Transform;
        var (position, angle) = (piece.Transform.Position, turned.EulerAngles.Z);

        int now = level.Rt.Time.FrameCount;
        // Frames are counted from now, since the scene has already been stepped. The key is down
        // for 30 frames, half a second, and the rest of the 40 show whether the movement stops.
        level.Pointer.AddKey(now + 1, Key.Right, down: true);
        level.Pointer.AddKey(now + 31, Key.Right, down: false);
        level.Play(40);

        if (piece is TrackDrag track)
        {
            var moved = piece.Transform.Position;
            Assert.True(Vector3.Distance(position, moved) > 0.5f, $"{family} moved {Vector3.Distance(position, moved)}");
            // Projecting a point already on the track returns it unchanged, so equality means the
            // piece never left its line.
            Assert.Equal(track.ProjectOntoTrack(new Vector2(moved.X, moved.Y)), moved);
        }
        else
        {
            var hold = (HoldTurn)piece;
            // The signed shortest difference copes with passing 360: from 350 to 10 is a turn of
            // 20. At a rate of 100 degrees a second, half a second gives 50, and 45 to 55 is
            // accepted.
            float turnedBy = MathX.DeltaAngle(angle, turned.EulerAngles.Z);
            // Half a second at its own rate, counter-clockwise, and no more once the key is up.
            Assert.InRange(turnedBy, hold.rotationSpeed * 0.45f, hold.rotationSpeed * 0.55f);
            Assert.False(hold.isRotating);
        }
    }

    /// <summary>
    /// Presses on the next frame, releases on the one after and plays one more, so the effect can
    /// be checked on return.
    /// </summary>
    private static void Key1(ShippedLevel level, Key key)
    {
        int at = level.Rt.Time.FrameCount;
        level.Pointer.AddKey(at + 1, key, down: true);
        level.Pointer.AddKey(at + 2, key, down: false);
        level.Play(3);
    }

    [Fact]
    public void The_menu_is_worked_from_the_keyboard_and_its_keys_fire_nothing()
    {
        var level = new ShippedLevel("Level01");
        var menus = level.Rt.FindFirst<KeyboardMenus>()!;
        level.Play(3);
        Key1(level, Key.Escape);
        // Gives the card time to slide in before keys are sent to it.
        level.Play(30);
        // The first Enter only rings the main button; arrows walk the card in reading order.
        Key1(level, Key.Enter);
        Assert.Equal("Resume", menus.Focused!.GameObject.Name);
        foreach (var expected in new[] { "Restart", "Levels" })
        {
            Key1(level, Key.Down);
            Assert.Equal(expected, menus.Focused!.GameObject.Name);
        }
        Assert.True(menus.ring!.GameObject.ActiveInHierarchy);
        // The ring is moved under the focused button, so its parent tells which button is marked.
        Assert.Same(menus.Focused.Transform, menus.ring.Transform.Parent);
        // The focus is on Levels after the two steps down, so Space opens the level select.
        Key1(level, Key.Space);
        level.Play(30);
        Assert.True(level.Find("Menus/Overlay/Levels").ActiveSelf);
        // The new card starts with no button focused, and Up goes straight to Back.
        Key1(level, Key.Up);
        Assert.Equal("Back", menus.Focused!.GameObject.Name);
        Key1(level, Key.Enter);
        level.Play(30);
        Assert.True(level.Find("Menus/Overlay/Pause").ActiveSelf);
        // Back on the pause card, Tab rings a button and Enter presses it, which closes the
        // overlay.
        Key1(level, Key.Tab);
        Key1(level, Key.Enter);
        Assert.False(level.Find("Menus/Overlay").ActiveSelf);
        // Every Space and Enter went to the buttons.
        Assert.Equal(0, level.Level.ballsFired);
        level.Play(2);
        Assert.False(menus.Active);
    }

    [Fact]
    public void After_a_keyboard_win_the_keyboard_moves_on_to_the_next_level()
    {
        var level = new ShippedLevel("Level01");
        var p = level.Pointer;
        Tap(p, Key.Tab, 10);
        p.AddKey(20, Key.Left, down: true);
        p.AddKey(61, Key.Left, down: false);
        p.AddKey(80, Key.Space, down: true);
        // Stops on the frame the level is decided, with Space still held from the firing.
        level.PlayUntilDecided(1500);
        // Space is let go first, so that the Enter presses below are the only keys the win panel
        // gets.
        p.AddKey(level.Rt.Time.FrameCount + 1, Key.Space, down: false);
        level.Play(60);
        var menus = level.Rt.FindFirst<KeyboardMenus>()!;
        Assert.True(menus.Active);

        // As on the pause card, the first Enter only rings the main button; the second presses it.
        Key1(level, Key.Enter);
        Assert.Equal("Next", menus.Focused!.GameObject.Name);
        Key1(level, Key.Enter);
        level.Play(2);
        Assert.Equal("Level02", level.Rt.Scenes.ActiveScene.Name);
    }
}

/// <summary>A keyboard move teaches what a drag or a hold teaches: the level's hint for it goes as it would for the pointer.</summary>
[Collection(SceneSingletons.Name)]
public class KeyboardTutorialTests
{
    /// <summary>
    /// The hint is checked three times: shown at the start, still shown after Tab, and gone after
    /// ten frames of Right. The first two checks keep the last from passing on a hint that was
    /// never there or went away too early.
    /// </summary>
    [Theory]
    // level, the hint shown at the start that the first move of its piece takes away
    [InlineData("Level01", "Tutorial/Drag")]
    [InlineData("Level11", "Tutorial/Drag")]
    [InlineData("Level12", "HoldHint")]
    [InlineData("Level13", "HoldHint")]
    public void Moving_the_taught_piece_with_the_keyboard_takes_its_hint_away(string scene, string hint)
    {
        var level = new ShippedLevel(scene);
        var p = level.Pointer;
        level.Play(5);
        Assert.True(level.Find(hint).ActiveInHierarchy);

        p.AddKey(8, Key.Tab, down: true);
        p.AddKey(9, Key.Tab, down: false);
        level.Play(10);
        // Focus alone moves nothing, and teaches nothing.
        Assert.True(level.Find(hint).ActiveInHierarchy);
        p.AddKey(20, Key.Right, down: true);
        p.AddKey(30, Key.Right, down: false);
        level.Play(20);

        Assert.False(level.Find(hint).ActiveInHierarchy);
    }
}
