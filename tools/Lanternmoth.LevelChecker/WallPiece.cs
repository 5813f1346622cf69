using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.LevelChecker;

/// <summary>A wall the player slides: posed by its world position and angle, which its rail or range keeps.</summary>
public abstract class WallPiece : MovablePiece
{
    protected WallPiece(GameObject gameObject) : base(gameObject)
    {
    }

    /// <summary>The nearest position the wall can be dragged to.</summary>
    public abstract Vector2 Nearest(Vector2 position);

    /// <summary>The world direction the wall slides in, of length 1.</summary>
    public abstract Vector2 Axis { get; }

    /// <summary>Where the wall may go, in words, for a refused pose.</summary>
    protected abstract string Where();

    public override string? Refuse(PiecePose pose)
    {
        if (WrongKeys(pose, position: true, rotation: true, distance: false, "\"position\" and \"rotation\"") is { } keys) return keys;
        var position = pose.Position!.Value;
        var nearest = Nearest(position);
        if (Vector2.Distance(nearest, position) > PoseTolerance)
            return $"cannot be at {Units.Point(position)}: {Where()}; the nearest place is {Units.Point(nearest)}";
        if (MathF.Abs(MathX.DeltaAngle(Angle, pose.Rotation!.Value)) > AngleTolerance)
            return $"cannot turn to {Units.Text(pose.Rotation.Value)}°: it keeps {Units.Text(Angle)}°";
        return null;
    }

    public override PiecePose Settle(PiecePose pose) => pose with { Position = Nearest(pose.Position ?? Position) };

    public override void Place(PiecePose pose)
    {
        var t = GameObject.Transform;
        t.Position = new Vector3(Nearest(pose.Position ?? Position), t.Position.Z);
    }

    /// <summary>Each move of the distance along x and y, brought to the nearest place the wall can be.</summary>
    public override IEnumerable<(string Label, PiecePose Pose)> Nudges(PiecePose solved, float distance, float degrees)
    {
        // Nudged places closer than this to one already tried are the same place.
        const float same = 0.001f;
        var at = solved.Position ?? Position;
        var seen = new List<Vector2>();
        (string, Vector2)[] moves =
        [
            ($"x{Units.Signed(distance)}", new Vector2(distance, 0f)),
            ($"x{Units.Signed(-distance)}", new Vector2(-distance, 0f)),
            ($"y{Units.Signed(distance)}", new Vector2(0f, distance)),
            ($"y{Units.Signed(-distance)}", new Vector2(0f, -distance)),
        ];
        foreach (var (label, move) in moves)
        {
            var p = Nearest(at + move);
            if (Vector2.Distance(p, at) <= same) continue;
            if (seen.Exists(s => Vector2.Distance(s, p) <= same)) continue;
            seen.Add(p);
            yield return ($"{label} to {Units.Point(p)}", solved with { Position = p });
        }
    }

    /// <summary>
    /// Pressed at its centre and dragged to the pose; a pose at the end of the travel is dragged
    /// past it, and the rail or range stops the wall there. A rail wall keeps the pointer's
    /// offset from the grab, a limiter wall follows the pointer along its axis: pressed at the
    /// centre, both take the pointer's place.
    /// </summary>
    public override Gesture? Reach(PiecePose pose, out string? refusal)
    {
        refusal = null;
        var from = Position;
        var to = Nearest(pose.Position ?? from);
        if (Vector2.Distance(from, to) <= 0.001f) return null;
        var toward = Vector2.Normalize(to - from);
        var axis = Vector2.Dot(toward, Axis) >= 0f ? Axis : -Axis;
        var past = to + axis * Overshoot;
        return Gesture.Drag(from, Vector2.Distance(Nearest(past), to) <= 0.001f ? past : to);
    }

    public override string? Missed(PiecePose pose, float distance, float degrees)
    {
        var want = Nearest(pose.Position ?? Position);
        var off = Position - want;
        // A hair over the nudge is still the nudge: positions are compared as the report rounds them.
        if (MathF.Abs(off.X) <= distance + 1e-4f && MathF.Abs(off.Y) <= distance + 1e-4f) return null;
        return $"stands at {Units.Point(Position)}, {Units.Point(off)} from its pose {Units.Point(want)}";
    }

    /// <summary>Slid along its rail or range; a wall does not turn.</summary>
    public override PiecePose Sloppy(PiecePose solved, float along, float degrees) =>
        solved with { Position = Nearest((solved.Position ?? Position) + Axis * along) };
}
