using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Shuttles its piece between two markers with a wind-up: a short move backwards, then a
/// spring-like glide that aims beyond the target and settles on it.
/// </summary>
public sealed class AutoMovement : TrackMover
{
    private const float ArrivalDistance = 0.01f;

    /// <summary>Within this of the target the glide stops aiming beyond it.</summary>
    private const float AimSwitchDistance = 0.1f;

    /// <summary>Length of the wind-up as a fraction of the leg.</summary>
    public float anticipationAmount = 0.2f;

    /// <summary>How far beyond the target the glide aims, as a fraction of the wind-up point's distance to it.</summary>
    public float overshootAmount = 0.1f;

    /// <summary>Smoothing time of the glide in seconds; the wind-up uses half.</summary>
    public float smoothTime = 0.5f;

    /// <summary>Velocity state of the smoothing, carried from frame to frame and leg to leg; never reset.</summary>
    public Vector2 currentVelocity;

    private Leg _leg;

    public AutoMovement() => moveSpeed = 5f;

    protected override bool BeginLeg()
    {
        if (!Markers.TryRead(trackStart, trackEnd, out var a, out var b)) return false;
        var s = movingToEnd ? a : b;
        var e = movingToEnd ? b : a;
        _leg = new Leg(s - (e - s) * anticipationAmount, e);
        return true;
    }

    protected override bool StepLeg() => StepLeg(ref _leg);

    /// <summary>Where one leg stands between frames.</summary>
    private struct Leg
    {
        public readonly Vector2 windUp;
        public readonly Vector2 target;
        public Vector2 aim;
        public bool windingUp;
        public bool overshooting;

        public Leg(Vector2 windUp, Vector2 target)
        {
            this.windUp = windUp;
            this.target = target;
            aim = target;
            windingUp = true;
            overshooting = false;
        }
    }

    /// <summary>
    /// Moves the piece by one frame of its leg and returns true, or places it on the target and
    /// returns false once the leg is over. A phase that is already complete hands over to the
    /// next within the same frame.
    /// </summary>
    private bool StepLeg(ref Leg leg)
    {
        if (leg.windingUp)
        {
            if (Vector2.Distance(Here, leg.windUp) > ArrivalDistance)
            {
                Place(MathX.SmoothDamp(Here, leg.windUp, ref currentVelocity, smoothTime * 0.5f, moveSpeed, Time.DeltaTime));
                return true;
            }
            leg.windingUp = false;
            leg.aim = leg.target + (leg.target - leg.windUp) * overshootAmount;
            leg.overshooting = true;
        }

        if (Vector2.Distance(Here, leg.target) > ArrivalDistance || leg.overshooting)
        {
            var next = MathX.SmoothDamp(Here, leg.aim, ref currentVelocity, smoothTime, moveSpeed, Time.DeltaTime);
            Place(next);
            if (Vector2.Distance(next, leg.target) < AimSwitchDistance)
            {
                leg.overshooting = false;
                leg.aim = leg.target;
            }
            return true;
        }

        Place(leg.target);
        return false;
    }
}
