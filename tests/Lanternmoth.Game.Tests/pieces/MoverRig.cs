/*
 * Builds a moving piece of a chosen kind on a two-marker track and records where it is after each
 * frame. The constructor sets up the scene and calls Add to attach the mover; Run then steps the
 * runtime and fills Trace, which FirstFrame searches. Add is static so that other scenes can
 * attach the same movers without a rig.
 */
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.pieces;

public enum MoverKind
{
    Eased,
    Saw,
    Cannon,
    WindUp,
}

/// <summary>One moving piece on a track between two markers, with its position written down after every frame.</summary>
internal sealed class MoverRig
{
    public readonly PieceScene Scene = new();
    public readonly Transform Start;
    public readonly Transform End;
    public readonly GameObject Piece;
    public readonly List<Vector2> Trace = new();

    public MoverRig(MoverKind kind, Vector3 start, Vector3 end, Vector3? at = null, float waitSeconds = 0f, bool movingToEnd = true)
    {
        // Without an explicit position the piece begins on the start marker.
        Start = Scene.Marker("Start", start.X, start.Y, start.Z);
        End = Scene.Marker("End", end.X, end.Y, end.Z);
        Piece = Scene.Object(kind.ToString(), at ?? start, go => Add(go, kind, Start, End, waitSeconds, movingToEnd));
    }

    public static Component Add(GameObject go, MoverKind kind, Transform start, Transform end, float waitSeconds, bool movingToEnd)
    {
        switch (kind)
        {
            case MoverKind.Eased:
                var m = go.AddComponent<MovingObject>();
                (m.trackStart, m.trackEnd, m.waitSeconds, m.movingToEnd) = (start, end, waitSeconds, movingToEnd);
                return m;
            case MoverKind.WindUp:
                var a = go.AddComponent<AutoMovement>();
                (a.trackStart, a.trackEnd, a.waitSeconds, a.movingToEnd) = (start, end, waitSeconds, movingToEnd);
                return a;
            // Saw and Cannon share a base class, so one assignment serves both. A new MoverKind
            // without its own case would become a cannon here.
            default:
                ConstantSpeedMover c = kind == MoverKind.Saw ? go.AddComponent<SawMovement>() : go.AddComponent<CannonMovement>();
                (c.trackStart, c.trackEnd, c.waitSeconds, c.movingToEnd) = (start, end, waitSeconds, movingToEnd);
                return c;
        }
    }

    public Runtime Rt => Scene.Rt;

    public Vector2 Here => PieceScene.Flat(Piece.Transform);

    public void Run(int frames, double dt)
    {
        for (int i = 0; i < frames; i++)
        {
            Rt.Step(dt);
            // Recorded after the step, so Trace[0] is the pose after frame 1 and the initial pose
            // is not included.
            Trace.Add(Here);
        }
    }

    /// <summary>Frame number (1-based) of the first frame at or after <paramref name="from"/> whose pose matches.</summary>
    public int FirstFrame(Func<Vector2, bool> test, int from = 1)
    {
        // Frame n is at index n - 1, so from must be at least 1. The result is -1 if no recorded
        // frame matches.
        for (int i = from - 1; i < Trace.Count; i++)
            if (test(Trace[i])) return i + 1;
        return -1;
    }

    public static bool Near(Vector2 a, Vector2 b, float tolerance = 1e-5f) => Vector2.Distance(a, b) <= tolerance;
}
