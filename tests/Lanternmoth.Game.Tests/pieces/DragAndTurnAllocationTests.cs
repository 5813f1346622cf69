/*
 * Checks that dragging, pipe turning, bouncing and line collection stop allocating after a
 * warm-up. One scene holds all the pieces, a single scripted press drives both the drag and the
 * turn, and the same LineBatch is refilled after each frame. The final assertions prove that the
 * scene was really busy, since an idle one would also allocate nothing.
 */
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.pieces;

public class DragAndTurnAllocationTests
{
    [Fact]
    public void A_dragged_track_piece_a_turning_pipe_and_a_busy_bouncer_allocate_nothing_once_warm()
    {
        var scene = new PieceScene();
        var start = scene.Marker("Start", -3f, 2f);
        var end = scene.Marker("End", 3f, 2f);
        scene.Object("Track", new Vector3(0f, 2f, 0f), g =>
        {
            var piece = g.AddComponent<DraggableObject>();
            (piece.trackStart, piece.trackEnd) = (start, end);
            piece.touchAnim = g.AddComponent<Lanternmoth.Engine.Animation.Animator>();
            g.AddComponent<TrackGuide>();
        });
        var pipe = scene.Object("Pipe", new Vector3(-2f, -1f, 0f), g => g.AddComponent<PipeGuide>());
        // Both walls are children of the pipe, so they turn with it.
        foreach (float r in new[] { 1f, 2f })
            scene.Object("Wall", Vector3.Zero, g =>
            {
                var pts = new Vector2[9];
                for (int i = 0; i < pts.Length; i++)
                {
                    // Nine points cover the quarter circle from 180 to 270 degrees in eight steps
                    // of 11.25 degrees. For r = 2 the chain runs from (-2, 0) to (0, -2).
                    float a = MathF.PI + i * MathF.PI / 2f / (pts.Length - 1);
                    pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                }
                g.AddComponent<EdgeCollider2D>().points = pts;
            }, pipe.Transform);
        // The handle sits under the track piece: one press holds the handle and grabs the piece.
        scene.Object("Handle", new Vector3(0f, 2f, 0f), g =>
        {
            var c = g.AddComponent<CircleCollider2D>();
            c.radius = 0.4f;
            c.isTrigger = true;
            g.AddComponent<RotatePipeOnHold>().pipe = pipe;
        });
        scene.Object("Bouncer", new Vector3(3f, -3f, 0f), g =>
        {
            g.AddComponent<CircleCollider2D>().radius = 0.5f;
            g.AddComponent<CustomBounce>().bounceForce = 6f;
        });
        // Dropped onto the top of the pad, it is kicked straight up and falls back for ever.
        scene.Object("Ball", new Vector3(3f, -1f, 0f), g =>
        {
            g.AddComponent<Rigidbody2D>();
            g.AddComponent<CircleCollider2D>().radius = 0.2f;
        });
        scene.Down(1, 0f, 2f);
        // Scripted in advance for more than the 600 frames stepped below, so the pointer keeps
        // moving throughout the measurement. It swings to about x = ±4, past the track markers at
        // ±3.
        for (int f = 2; f < 700; f++) scene.Move(f, MathF.Sin(f * 0.1f) * 4f, 2f + MathF.Cos(f * 0.07f));
        var batch = new LineBatch();

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                scene.Rt.Step(1 / 60.0);
                batch.Collect(scene.Rt);
            }
        }

        Frames(300);
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, used);
        Assert.True(MathF.Abs(pipe.Transform.EulerAngles.Z) > 1f, "the pipe turned");
        Assert.True(scene.Rt.FindFirst<DraggableObject>()!.isDragging);
        // Eight segments a chain: the bore in its lanes, both walls, and the one dotted track.
        Assert.Equal(PipeGuide.BoreLanes * 8 + 2 * 8 + 1, batch.Count);
    }
}
