using System.Collections;
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Shuttles its piece between two markers with an eased leg (slow start, slow end) whose
/// duration is the leg's length over the speed. Both markers are read at every leg.
/// </summary>
public sealed class MovingObject : Behaviour, ITrackPath
{
    /// <summary>World units per second.</summary>
    public float moveSpeed = 2f;

    /// <summary>Pause at each end, in seconds of game time.</summary>
    public float waitSeconds;

    public Transform? trackStart;
    public Transform? trackEnd;

    /// <summary>Direction of the current leg: true heads for the end marker.</summary>
    public bool movingToEnd = true;

    private LegPause _pause;

    protected override void Start()
    {
        if (trackStart == null || trackEnd == null)
        {
            Log.Warning($"MovingObject on '{GameObject.Name}' has no track markers; it stays where it is.");
            return;
        }
        StartCoroutine(MoveAlongTrack());
    }

    private IEnumerator MoveAlongTrack()
    {
        while (true)
        {
            if (!Markers.TryRead(trackStart, trackEnd, out var a, out var b)) yield break;
            var s = movingToEnd ? a : b;
            var e = movingToEnd ? b : a;
            // Summed in double and compared with the engine's wait tolerance: frame deltas are
            // floats a hair off 1/60 or 0.02, and a float sum would end every leg a frame late.
            double elapsed = 0.0;
            double duration = Vector2.Distance(s, e) / (double)moveSpeed;

            while (!GameTime.HasElapsed(elapsed, duration))
            {
                elapsed += Time.DeltaTimeAsDouble;
                float eased = MathX.SmoothStep01((float)(elapsed / duration));
                Transform.Position = new Vector3(s + (e - s) * eased, 0f);
                yield return null;
            }

            Transform.Position = new Vector3(e, 0f);
            movingToEnd = !movingToEnd;
            yield return _pause.For(waitSeconds);
        }
    }

    public bool TryGetTrack(out Vector2 from, out Vector2 to) => Markers.TryRead(trackStart, trackEnd, out from, out to);
}
