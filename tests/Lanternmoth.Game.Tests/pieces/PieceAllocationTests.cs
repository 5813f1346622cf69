/*
 * Checks that moving pieces, their guides and wind effects allocate nothing per frame once warm.
 * Both tests build a crowded scene, step 300 frames to get one-time costs over with, and then
 * compare the thread's allocation counter across 300 more. The first reads its guides directly
 * through Read, while the second gathers their lines into a LineBatch. The reading is part of the
 * measured loop, so it has to be free of allocations as well.
 */
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.pieces;

public class PieceAllocationTests
{
    [Fact]
    public void Travelling_movers_a_dragged_rail_wall_and_the_guides_allocate_nothing_once_warm()
    {
        var scene = new PieceScene();
        var guides = new List<PieceGuide>();
        foreach (var kind in new[] { MoverKind.Eased, MoverKind.Saw, MoverKind.Cannon, MoverKind.WindUp })
        {
            var a = scene.Marker("A", -2f, 0f);
            var b = scene.Marker("B", 2f, 1f);
            // A pause of 0.05 seconds lasts about three frames, so pausing and turning back occur
            // in the warm-up and again while measuring.
            var go = scene.Object(kind.ToString(), new Vector3(-2f, 0f, 0f), g => MoverRig.Add(g, kind, a, b, waitSeconds: 0.05f, movingToEnd: true));
            guides.Add(go.AddComponent<TrackGuide>());
        }
        var rail = WallRig.Rail(scene, new Vector3(0f, -3f, 0f), 6f);
        guides.Add(rail.AddComponent<RailGuide>());
        WallRig.RailWall(scene, rail, Vector3.Zero);
        // Presses at the rail's centre, where the wall sits, and then drags it from side to side.
        // The moves are scripted past the 600 frames stepped, so the wall is still being dragged
        // at the end.
        scene.Down(1, 0f, -3f);
        for (int f = 2; f < 700; f++) scene.Move(f, MathF.Sin(f * 0.1f) * 4f, -3f);

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                scene.Rt.Step(1 / 60.0);
                foreach (var g in guides) Read(g);
            }
        }

        // Past a full trip of every mover, so one-time costs such as the first pause are behind.
        Frames(300);
        // Nothing but the frames may run between the two readings, since any allocation on this
        // thread would be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, used);
    }

    [Fact]
    public void Rotators_with_the_swing_guide_wind_with_its_streaks_and_the_sliding_hand_allocate_nothing_once_warm()
    {
        var scene = new PieceScene();
        scene.Object("Spinner", new Vector3(-3f, 3f, 0f), g =>
        {
            g.AddComponent<AutoRotate>();
            g.AddComponent<SpinGuide>().radius = 1.5f;
        });
        var tube = scene.Object("Tube", new Vector3(0f, 4f, 0f), _ => { });
        scene.Object("Handle", new Vector3(1f, 5f, 0f), g =>
        {
            g.AddComponent<RotatePipeOnHold>().pipe = tube;
            g.AddComponent<PipeLink>();
        });
        scene.Object("Flap", new Vector3(3f, 3f, 0f), g =>
        {
            // The short wait makes the flap reverse repeatedly, so its pauses are covered too.
            g.AddComponent<AutoRotationBackForth>().waitSeconds = 0.1f;
            g.AddComponent<SwingGuide>();
        });
        scene.Object("Fan", new Vector3(-2f, -2f, 0f), g =>
        {
            g.AddComponent<FanWindManager>().windRadius = 3f;
            g.AddComponent<WindStreaks>();
        });
        scene.Object("Zone", new Vector3(2f, -2f, 0f), g =>
        {
            g.AddComponent<WindManager2D>().windStrength = -3f;
            g.AddComponent<WindStreaks>();
        });
        for (int i = 0; i < 6; i++)
        {
            // The first three balls sit at x = -2, -1.4 and -0.8 by the fan, the others at 2.2,
            // 2.6 and 3 by the zone, so both kinds of wind have something to push.
            var at = new Vector3(i < 3 ? -2f + i * 0.6f : 1f + i * 0.4f, -1.6f, 0f);
            scene.Object("Ball", at, g =>
            {
                var rb = g.AddComponent<Rigidbody2D>();
                // Without gravity the balls do not simply fall out of the wind.
                rb.gravityScale = 0f;
                g.AddComponent<CircleCollider2D>().radius = 0.2f;
                g.AddComponent<WindAffected2D>();
            });
        }
        var start = scene.Marker("Start", -1f, 0f);
        var end = scene.Marker("End", 3f, 0f);
        var group = scene.Object("Hint", Vector3.Zero, _ => { });
        scene.Object("Hand", Vector3.Zero, g =>
        {
            var hand = g.AddComponent<HandTutorial>();
            (hand.startPoint, hand.endPoint) = (start, end);
        }, group.Transform);
        // Created once and reused for each frame, so the buffers it has grown during the warm-up
        // serve the measured frames.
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
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, used);
        // Guards against an empty result: streaks that drew nothing would pass the allocation
        // check too.
        Assert.True(batch.Count > 40, "the fan and zone drew their wind");
    }

    /// <summary>What a renderer asks of each guide every frame.</summary>
    private static void Read(PieceGuide guide)
    {
        // A guide of another type falls through unread, so adding one to the list needs a case
        // here before its reads are measured.
        switch (guide)
        {
            case TrackGuide t:
                for (int i = 0; i < t.DotCount; i++) t.TryGetDot(i, out _);
                break;
            case RailGuide r:
                r.TryGetRail(out _, out _);
                break;
        }
    }
}
