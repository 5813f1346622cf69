using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Game;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// A piece on a track (a track piece or a portal's entrance): posed by its distance along the
/// track from the start marker, from 0 to the track's length, as the drag's projection keeps it.
/// </summary>
public sealed class TrackPiece : MovablePiece
{
    private readonly TrackDrag _piece;

    public TrackPiece(TrackDrag piece) : base((piece ?? throw new ArgumentNullException(nameof(piece))).GameObject) => _piece = piece;

    /// <summary>The track's length in the plane, which the drag's distance runs over; 0 without markers.</summary>
    public float Length => _piece.trackStart == null || _piece.trackEnd == null
        ? 0f
        : Vector2.Distance(Flat(_piece.trackStart.Position), Flat(_piece.trackEnd.Position));

    public override string? Refuse(PiecePose pose)
    {
        if (WrongKeys(pose, position: false, rotation: false, distance: true, "\"distance\" along its track") is { } keys) return keys;
        if (_piece.trackStart == null || _piece.trackEnd == null) return "has no track markers to be posed on";
        float d = pose.Distance!.Value;
        if (d < -PoseTolerance || d > Length + PoseTolerance)
            return $"cannot be {Units.Text(d)} along its track: the track runs from 0 to {Units.Text(Length)}";
        return null;
    }

    public override PiecePose Settle(PiecePose pose) => pose with { Distance = Clamp(pose.Distance ?? 0f) };

    public override void Place(PiecePose pose)
    {
        if (_piece.trackStart == null || _piece.trackEnd == null) return;
        _piece.Transform.Position = At(Clamp(pose.Distance ?? 0f));
    }

    /// <summary>Each move of the distance forward and back along the track, where the track allows it.</summary>
    public override IEnumerable<(string Label, PiecePose Pose)> Nudges(PiecePose solved, float distance, float degrees)
    {
        float at = solved.Distance ?? 0f;
        foreach (float step in new[] { distance, -distance })
        {
            float d = Clamp(at + step);
            if (MathF.Abs(d - at) <= 0.001f) continue;
            var p = At(d);
            yield return ($"{Units.Signed(step)} along its track to {Units.Text(d)} {Units.Point(new Vector2(p.X, p.Y))}", solved with { Distance = d });
        }
    }

    public override PiecePose Sloppy(PiecePose solved, float along, float degrees) =>
        solved with { Distance = Clamp((solved.Distance ?? 0f) + along) };

    /// <summary>
    /// Pressed at its centre (well within the grab's reach) and dragged to the point of the track
    /// at the pose's distance; a pose at either end is dragged past it, and the track stops it.
    /// </summary>
    public override Gesture? Reach(PiecePose pose, out string? refusal)
    {
        refusal = null;
        if (_piece.trackStart == null || _piece.trackEnd == null)
        {
            refusal = "has no track markers to be dragged along";
            return null;
        }
        float want = Clamp(pose.Distance ?? 0f);
        float now = Along();
        if (MathF.Abs(want - now) <= 0.001f) return null;
        float target = want <= 0.001f ? -Overshoot : want >= Length - 0.001f ? Length + Overshoot : want;
        var from = Position;
        var to = At(target);
        return Gesture.Drag(from, new Vector2(to.X, to.Y));
    }

    public override string? Missed(PiecePose pose, float distance, float degrees)
    {
        float want = Clamp(pose.Distance ?? 0f);
        float now = Along();
        if (MathF.Abs(now - want) <= distance + 1e-4f) return null;
        return $"stands {Units.Text(now)} along its track, {Units.Signed(now - want)} from its pose {Units.Text(want)}";
    }

    /// <summary>How far along the track from the start marker the piece stands now.</summary>
    private float Along()
    {
        if (_piece.trackStart == null || _piece.trackEnd == null) return 0f;
        var start = Flat(_piece.trackStart.Position);
        var end = Flat(_piece.trackEnd.Position);
        var d = end - start;
        return d == Vector2.Zero ? 0f : Vector2.Dot(Position - start, Vector2.Normalize(d));
    }

    private float Clamp(float d) => d < 0f ? 0f : d > Length ? Length : d;

    /// <summary>The point the drag puts the piece at for that distance: the start plus the track direction times it, at depth 0.</summary>
    private Vector3 At(float distance)
    {
        var start = _piece.trackStart!.Position;
        var d = MathX.Normalized(_piece.trackEnd!.Position - start);
        return new Vector3(start.X + d.X * distance, start.Y + d.Y * distance, 0f);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
