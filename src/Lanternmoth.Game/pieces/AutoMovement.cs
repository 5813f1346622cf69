using System.Collections;
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Shuttles its piece between two markers with a wind-up: a short move backwards, then a
/// spring-like glide that aims beyond the target and settles on it.
/// </summary>
public sealed class AutoMovement : Behaviour, ITrackPath
{
    private const float ArrivalDistance = 0.01f;

    /// <summary>Within this of the target the glide stops aiming beyond it.</summary>
    private const float AimSwitchDistance = 0.1f;

    /// <summary>Maximum speed of the smoothing, world units per second.</summary>
    public float moveSpeed = 5f;

    /// <summary>Length of the wind-up as a fraction of the leg.</summary>
    public float anticipationAmount = 0.2f;

    /// <summary>How far beyond the target the glide aims, as a fraction of the wind-up point's distance to it.</summary>
    public float overshootAmount = 0.1f;

    /// <summary>Smoothing time of the glide in seconds; the wind-up uses half.</summary>
    public float smoothTime = 0.5f;

    /// <summary>Pause at each end, in seconds of game time.</summary>
    public float waitSeconds;

    public Transform? trackStart;
    public Transform? trackEnd;

    /// <summary>Direction of the current leg: true heads for the end marker.</summary>
    public bool movingToEnd = true;

    /// <summary>Velocity state of the smoothing, carried from frame to frame and leg to leg; never reset.</summary>
    public Vector2 currentVelocity;

    private LegPause _pause;

    protected override void Start()
    {
        if (trackStart == null || trackEnd == null)
        {
            Log.Warning($"AutoMovement on '{GameObject.Name}' has no track markers; it stays where it is.");
            return;
        }
        StartCoroutine(MoveAlongTrack());
    }

    private IEnumerator MoveAlongTrack()
    {
        while (true)
        {
            if (trackStart == null || trackEnd == null) yield break;
            var a = trackStart.Position;
            var b = trackEnd.Position;
            var s = movingToEnd ? new Vector2(a.X, a.Y) : new Vector2(b.X, b.Y);
            var e = movingToEnd ? new Vector2(b.X, b.Y) : new Vector2(a.X, a.Y);
            var windUp = s - (e - s) * anticipationAmount;

            // Stepped here rather than yielded to the scheduler: a nested routine would only hand
            // control back a frame after it ends, and the turn must follow the arrival at once.
            var leg = MoveWithAnticipation(windUp, e);
            while (leg.MoveNext()) yield return leg.Current;

            movingToEnd = !movingToEnd;
            yield return _pause.For(waitSeconds);
        }
    }

    /// <summary>One leg: wind up to the first point, then glide past the second and settle on it.</summary>
    public IEnumerator MoveWithAnticipation(Vector2 anticipationPosition, Vector2 targetPosition)
    {
        while (Vector2.Distance(Here, anticipationPosition) > ArrivalDistance)
        {
            Place(MathX.SmoothDamp(Here, anticipationPosition, ref currentVelocity, smoothTime * 0.5f, moveSpeed, Time.DeltaTime));
            yield return null;
        }

        var aim = targetPosition + (targetPosition - anticipationPosition) * overshootAmount;
        bool overshooting = true;
        while (Vector2.Distance(Here, targetPosition) > ArrivalDistance || overshooting)
        {
            var next = MathX.SmoothDamp(Here, aim, ref currentVelocity, smoothTime, moveSpeed, Time.DeltaTime);
            Place(next);
            if (Vector2.Distance(next, targetPosition) < AimSwitchDistance)
            {
                overshooting = false;
                aim = targetPosition;
            }
            yield return null;
        }

        Place(targetPosition);
    }

    private Vector2 Here
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    private void Place(Vector2 p) => Transform.Position = new Vector3(p, 0f);

    public bool TryGetTrack(out Vector2 from, out Vector2 to) => Markers.TryRead(trackStart, trackEnd, out from, out to);
}
