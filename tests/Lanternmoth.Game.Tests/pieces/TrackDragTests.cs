/*
 * Drives DraggableObject and DraggablePortal with scripted pointer events and checks how they are
 * grabbed, slide along their track and are let go. Each test builds a Rig, whose PieceScene holds
 * the markers, the pieces and the input, and whose Raised list collects the names of the events
 * the pieces send. Input is scheduled by frame number before the frames that consume it are
 * stepped, so the numbers given to Down, Move and Up must fit the frames run so far.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Animation;

namespace Lanternmoth.Game.Tests.pieces;

public class TrackDragTests
{
    public enum Kind { Object, Portal }

    private sealed class Rig
    {
        public readonly PieceScene Scene = new();
        public readonly List<string> Raised = new();

        /// <summary>
        /// The callback given to Scene.Object fills the captured variable, so it must have run by
        /// the time of the return. Only a DraggableObject gets event channels; a portal therefore
        /// leaves Raised empty.
        /// </summary>
        public TrackDrag Piece(Kind kind, Vector3 at, Transform start, Transform end, string name = "Piece")
        {
            TrackDrag? piece = null;
            Scene.Object(name, at, go =>
            {
                var anim = go.AddComponent<Animator>();
                piece = kind == Kind.Object ? go.AddComponent<DraggableObject>() : go.AddComponent<DraggablePortal>();
                piece.trackStart = start;
                piece.trackEnd = end;
                piece.touchAnim = anim;
                if (piece is DraggableObject o)
                {
                    o.hideDragTutorial = Channel(name + " grabbed");
                    o.hideTapAndHoldTutorial = Channel(name + " missed");
                }
            });
            return piece!;
        }

        /// <summary>
        /// The channel is looked up by name, so two pieces in one scene need different names for
        /// Raised to tell them apart. The listener gets its event and its response before the batch
        /// ends.
        /// </summary>
        private GameEvent Channel(string name)
        {
            var channel = Scene.Rt.Assets.GetOrCreate<GameEvent>(name);
            Scene.Rt.BeginBatch();
            var listener = Scene.Rt.CreateObject("On " + name).AddComponent<GameEventListener>();
            listener.Event = channel;
            listener.response.AddPersistentCall(() => Raised.Add(name));
            Scene.Rt.EndBatch();
            return channel;
        }
    }

    private static Vector2 Flat(TrackDrag p) => PieceScene.Flat(p.Transform);

    [Theory]
    [InlineData(Kind.Object, 0.49f, true)]
    [InlineData(Kind.Object, 0.5f, false)]
    [InlineData(Kind.Portal, 0.49f, true)]
    [InlineData(Kind.Portal, 0.5f, false)]
    public void A_press_grabs_the_piece_only_closer_than_half_a_unit(Kind kind, float away, bool grabs)
    {
        var rig = new Rig();
        var piece = rig.Piece(kind, Vector3.Zero, rig.Scene.Marker("S", -3f, 0f), rig.Scene.Marker("E", 3f, 0f));
        // Straight up from the piece, so the distance is exact in single precision.
        rig.Scene.Down(1, 0f, away);
        // For a grabbed piece the pointer at (2, 1) projects to x = 2 on the level track; a missed
        // piece stays at 0.
        rig.Scene.Move(2, 2f, 1f);
        rig.Scene.Rt.StepFrames(3);
        Assert.Equal(grabs, piece.isDragging);
        Assert.Equal(grabs ? 2f : 0f, piece.Transform.Position.X, 4);
        // A press that misses is announced too, so exactly one name is expected from an object
        // either way.
        if (kind == Kind.Object) Assert.Equal(new[] { grabs ? "Piece grabbed" : "Piece missed" }, rig.Raised);
        else Assert.Empty(rig.Raised);
    }

    [Theory]
    // piece depth, start z, end z, pointer x, pointer y, expected x, expected y
    [InlineData(0f, 0f, 0f, 1.5f, 0.7f, 1.5f, 0f)]    // the projection: the pointer's offset across the track is dropped
    [InlineData(0f, 0f, 0f, 9f, 0f, 3f, 0f)]         // past the end: on the end marker
    [InlineData(0f, 0f, 0f, -9f, -4f, -3f, 0f)]      // behind the start: on the start marker
    [InlineData(2.5f, 0f, 0f, 1f, 0f, 1f, 0f)]       // a piece lifted off the plane comes down to depth 0
    [InlineData(0f, 0f, 8f, 9f, 0f, 0.6f, 0f)]       // markers 6 apart in x and 8 in depth: the direction shrinks to 0.6, the length stays 6
    public void A_dragged_piece_stays_on_its_track_at_depth_zero(float depth, float startZ, float endZ, float px, float py, float ex, float ey)
    {
        var rig = new Rig();
        var piece = rig.Piece(Kind.Object, new Vector3(-3f, 0f, depth), rig.Scene.Marker("S", -3f, 0f, startZ), rig.Scene.Marker("E", 3f, 0f, endZ));
        // The press lies 0.2 above the piece in the plane. The row with depth 2.5 is grabbed as
        // well, so depth takes no part in the reach.
        rig.Scene.Down(1, -3f, 0.2f);
        // In the last row the direction is (0.6, 0, 0.8). The pointer is 12 to the right of the
        // start, which projects to 7.2 and is cut to the length 6; 6 × 0.6 = 3.6 to the right of
        // -3 gives 0.6.
        rig.Scene.Move(2, px, py);
        rig.Scene.Rt.StepFrames(3);
        var p = piece.Transform.Position;
        Assert.Equal(ex, p.X, 4);
        Assert.Equal(ey, p.Y, 4);
        Assert.Equal(0f, p.Z);
    }

    [Fact]
    public void A_tilted_track_is_followed_along_its_direction_and_coinciding_markers_hold_the_piece_on_the_start()
    {
        var rig = new Rig();
        var tilted = rig.Piece(Kind.Object, new Vector3(0f, 0f, 0f), rig.Scene.Marker("S", 0f, 0f), rig.Scene.Marker("E", 3f, 4f), "Tilted");
        // A track of no length has no direction, so a drag can only put the piece on the marker:
        // from (2, 2) it goes to (1, -1).
        var stuck = rig.Piece(Kind.Portal, new Vector3(2f, 2f, 0f), rig.Scene.Marker("S2", 1f, -1f), rig.Scene.Marker("E2", 1f, -1f), "Stuck");
        rig.Scene.Down(1, 1.8f, 2.0f);  // both within reach: 0.3 from the stuck one, and the tilted one is out of reach
        rig.Scene.Up(3, 1.8f, 2.0f);
        rig.Scene.Down(5, 0.1f, 0.1f);
        rig.Scene.Move(6, 5f, 0f);      // projects to 3 along (0.6, 0.8)
        rig.Scene.Rt.StepFrames(8);
        Assert.Equal(new Vector2(1f, -1f), Flat(stuck));
        // 3 units along the direction give 3 × 0.6 = 1.8 across and 3 × 0.8 = 2.4 up.
        Assert.Equal(1.8f, tilted.Transform.Position.X, 4);
        Assert.Equal(2.4f, tilted.Transform.Position.Y, 4);
    }

    [Fact]
    public void The_piece_first_moves_in_the_frame_after_the_grab()
    {
        var rig = new Rig();
        var piece = rig.Piece(Kind.Object, Vector3.Zero, rig.Scene.Marker("S", -3f, 0f), rig.Scene.Marker("E", 3f, 0f));
        // About 0.42 from the piece, so within reach but not on its centre; a piece that moved in
        // the grab frame would already show x = 0.3.
        rig.Scene.Down(1, 0.3f, 0.3f);
        rig.Scene.Rt.Step(1 / 60.0);
        Assert.True(piece.isDragging);
        Assert.Equal(Vector2.Zero, Flat(piece));
        rig.Scene.Rt.Step(1 / 60.0);
        Assert.Equal(0.3f, piece.Transform.Position.X, 5);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_grab_and_let_go_leaving_the_release_trigger_and_the_piece_in_place()
    {
        var rig = new Rig();
        var piece = rig.Piece(Kind.Object, new Vector3(1f, 0f, 0f), rig.Scene.Marker("S", -3f, 0f), rig.Scene.Marker("E", 3f, 0f));
        rig.Scene.Down(1, 1.2f, 0.2f);
        rig.Scene.Up(1, 1.2f, 0.2f);
        rig.Scene.Rt.Step(1 / 60.0);
        Assert.False(piece.isDragging);
        Assert.True(piece.touchAnim!.IsTriggerSet("NoTouch"));
        // The release must clear the touch trigger as well as set its own, or both would be
        // waiting on the animator at once.
        Assert.False(piece.touchAnim.IsTriggerSet("UserTouch"));
        Assert.Equal(new[] { "Piece grabbed" }, rig.Raised);
        // A drag left running would pull the piece to x = 1.2 during these frames.
        rig.Scene.Rt.StepFrames(3);
        Assert.Equal(new Vector2(1f, 0f), Flat(piece));
    }

    [Fact]
    public void With_two_pieces_the_one_pressed_near_raises_the_grab_and_the_other_the_press_elsewhere()
    {
        var rig = new Rig();
        var s = rig.Scene.Marker("S", -3f, 0f);
        var e = rig.Scene.Marker("E", 3f, 0f);
        var a = rig.Piece(Kind.Object, new Vector3(-2f, 0f, 0f), s, e, "A");
        var b = rig.Piece(Kind.Object, new Vector3(2f, 0f, 0f), s, e, "B");
        rig.Scene.Down(1, 2.1f, 0f);
        rig.Scene.Rt.Step(1 / 60.0);
        Assert.False(a.isDragging);
        Assert.True(b.isDragging);
        Assert.True(b.touchAnim!.IsTriggerSet("UserTouch"));
        // Sorted, so the test does not depend on which of the two pieces reacts to the press
        // first.
        Assert.Equal(new[] { "A missed", "B grabbed" }, rig.Raised.Order().ToArray());
    }

    [Fact]
    public void A_piece_put_elsewhere_stays_until_the_next_drag_puts_it_back_under_the_pointer()
    {
        var rig = new Rig();
        var piece = rig.Piece(Kind.Object, Vector3.Zero, rig.Scene.Marker("S", -3f, 0f), rig.Scene.Marker("E", 3f, 0f));
        rig.Scene.Rt.StepFrames(2);
        piece.Transform.Position = new Vector3(2.5f, 0f, 0f); // as the hint skill leaves it
        rig.Scene.Rt.StepFrames(10);
        Assert.Equal(new Vector2(2.5f, 0f), Flat(piece));
        // Twelve frames have run, so the press falls on the next one. It is 0.3 from the piece's
        // new place, and the piece then goes to 2.2 itself, so no grab offset is kept.
        rig.Scene.Down(13, 2.2f, 0f);
        rig.Scene.Move(14, 2.2f, 0f);
        rig.Scene.Rt.StepFrames(3);
        Assert.Equal(2.2f, piece.Transform.Position.X, 4);
    }
}
