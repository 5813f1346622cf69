using System.Collections;
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Shuttles its piece at constant speed between two markers. The direction and length are fixed
/// when the piece starts; only the start marker is read again at each leg, so moving it shifts
/// the whole track.
/// </summary>
public abstract class ConstantSpeedMover : Behaviour, ITrackPath
{
    /// <summary>World units per second.</summary>
    public float moveSpeed = 2f;

    /// <summary>Pause at each end, in seconds of game time.</summary>
    public float waitSeconds;

    public Transform? trackStart;
    public Transform? trackEnd;

    /// <summary>Direction of the current leg: true heads for the end marker.</summary>
    public bool movingToEnd = true;

    public float trackLength;
    public Vector2 trackDirection;

    private LegPause _pause;
    private bool _measured;

    protected override void Start()
    {
        if (trackStart == null || trackEnd == null)
        {
            Log.Warning($"{GetType().Name} on '{GameObject.Name}' has no track markers; it stays where it is.");
            return;
        }
        var start = trackStart.Position;
        var end = trackEnd.Position;
        // Normalised with depth, so markers at different depths shorten the travelled direction.
        var dir = MathX.Normalized(end - start);
        trackDirection = new Vector2(dir.X, dir.Y);
        trackLength = Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(end.X, end.Y));
        _measured = true;
        StartCoroutine(MoveAlongTrack());
    }

    private IEnumerator MoveAlongTrack()
    {
        while (true)
        {
            if (trackStart == null) yield break;
            var s = trackStart.Position;
            var target = new Vector2(s.X, s.Y);
            if (movingToEnd) target += trackDirection * trackLength;

            while (true)
            {
                var p = Transform.Position;
                var here = new Vector2(p.X, p.Y);
                // Tested before the step: the frame that lands on the target is followed by one more before the turn.
                if (MathX.Approximately(here, target)) break;
                Transform.Position = new Vector3(MathX.MoveTowards(here, target, moveSpeed * Time.DeltaTime), 0f);
                yield return null;
            }

            movingToEnd = !movingToEnd;
            yield return _pause.For(waitSeconds);
        }
    }

    public bool TryGetTrack(out Vector2 from, out Vector2 to)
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
