using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Shuttles its piece at constant speed between two markers. The direction and length are fixed
/// when the piece starts; only the start marker is read again at each leg, so moving it shifts
/// the whole track.
/// </summary>
public abstract class ConstantSpeedMover : TrackMover
{
    public float trackLength;
    public Vector2 trackDirection;

    private bool _measured;
    private Vector2 _target;

    protected override void BeginTrack()
    {
        var start = trackStart!.Position;
        var end = trackEnd!.Position;
        // Normalised with depth, so markers at different depths shorten the travelled direction.
        var dir = MathX.Normalized(end - start);
        trackDirection = new Vector2(dir.X, dir.Y);
        trackLength = Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(end.X, end.Y));
        _measured = true;
    }

    protected override bool BeginLeg()
    {
        if (trackStart == null) return false;
        var s = trackStart.Position;
        _target = new Vector2(s.X, s.Y);
        if (movingToEnd) _target += trackDirection * trackLength;
        return true;
    }

    protected override bool StepLeg()
    {
        var here = Here;
        // Tested before the step: the frame that lands on the target is followed by one more before the turn.
        if (MathX.Approximately(here, _target)) return false;
        Place(MathX.MoveTowards(here, _target, moveSpeed * Time.DeltaTime));
        return true;
    }

    public override bool TryGetTrack(out Vector2 from, out Vector2 to)
    {
        from = to = default;
        if (trackStart == null) return false;
        var s = trackStart.Position;
        from = new Vector2(s.X, s.Y);
        if (_measured)
        {
            to = from + trackDirection * trackLength;
            return true;
        }
        if (trackEnd == null) return false;
        var e = trackEnd.Position;
        to = new Vector2(e.X, e.Y);
        return true;
    }
}
