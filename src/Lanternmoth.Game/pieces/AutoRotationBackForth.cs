using System.Collections;
using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Swings its piece between the local angle it starts at and that angle plus
/// <see cref="rotationAngle"/>, smoothly and always the shorter way round, pausing at each end.
/// It works on local angles, so turning the piece's parent turns the whole swing.
/// </summary>
public sealed class AutoRotationBackForth : Behaviour
{
    /// <summary>The swing ends once the piece is this close to its target, in degrees.</summary>
    private const float ArrivalAngle = 0.01f;

    /// <summary>Maximum angular speed of the swing, degrees per second.</summary>
    public float rotateSpeed = 100f;

    /// <summary>Smoothing time of the swing, seconds.</summary>
    public float smoothTime = 0.5f;

    /// <summary>Pause at each end, seconds of game time.</summary>
    public float waitSeconds;

    /// <summary>Size of the swing in degrees, counter-clockwise positive.</summary>
    public float rotationAngle = 90f;

    /// <summary>True while the swing heads for the turned angle; the first swing does.</summary>
    public bool rotatingToEnd = true;

    /// <summary>Velocity state of the smoothing, carried from frame to frame and swing to swing; never reset.</summary>
    public float currentVelocity;

    /// <summary>The piece's local angle about z when the component started, degrees.</summary>
    public float initialRotationZ;

    private LegPause _pause;

    protected override void Start()
    {
        initialRotationZ = Transform.LocalEulerAngles.Z;
        StartCoroutine(RotateBackAndForth());
    }

    private IEnumerator RotateBackAndForth()
    {
        while (true)
        {
            float target = rotatingToEnd ? initialRotationZ + rotationAngle : initialRotationZ;
            while (StepTowards(target)) yield return null;
            SetLocalZ(target);
            rotatingToEnd = !rotatingToEnd;
            yield return _pause.For(waitSeconds);
        }
    }

    /// <summary>Turns the piece by one frame of smoothing towards the target; false once it is there.</summary>
    private bool StepTowards(float target)
    {
        float current = Transform.LocalEulerAngles.Z;
        float difference = MathX.DeltaAngle(current, target);
        if (MathF.Abs(difference) <= ArrivalAngle) return false;
        // Aiming at current + difference rather than at the target itself keeps the spring on
        // the short way round however the two angles are written (350 towards 370 is 20 degrees).
        SetLocalZ(MathX.SmoothDamp(current, current + difference, ref currentVelocity, smoothTime, rotateSpeed, Time.DeltaTime));
        return true;
    }

    private void SetLocalZ(float degrees)
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, degrees);
    }
}
