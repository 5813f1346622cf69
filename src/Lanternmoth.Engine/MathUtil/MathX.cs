using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>The motion and angle helpers the game's pieces rely on, in their exact forms.</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>t − floor(t / length)·length: wraps into [0, length).</summary>
    public static float Repeat(float t, float length) => Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Moves towards the target by at most maxDelta, landing on it when within the step.</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var d = target - current;
        float sq = d.LengthSquared();
        if (sq == 0f || (maxDistance >= 0f && sq <= maxDistance * maxDistance)) return target;
        return current + d / MathF.Sqrt(sq) * maxDistance;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float sq = d.LengthSquared();
        if (sq == 0f || (maxDistance >= 0f && sq <= maxDistance * maxDistance)) return target;
        return current + d / MathF.Sqrt(sq) * maxDistance;
    }

    /// <summary>3t² − 2t³ with t clamped to 0..1.</summary>
    public static float SmoothStep01(float t)
    {
        t = Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Shortest signed difference from a to b in degrees, in (−180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = Repeat(b - a, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>Critically damped spring towards the target; the common game-engine form.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        float sq = change.LengthSquared();
        if (sq > maxChange * maxChange) change = change / MathF.Sqrt(sq) * maxChange;
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (Vector2.Dot(originalTo - current, output - originalTo) > 0f)
        {
            output = originalTo;
            velocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        var v = new Vector2(velocity.X, velocity.Y);
        var r = SmoothDamp(new Vector2(current.X, current.Y), new Vector2(target.X, target.Y), ref v, smoothTime, maxSpeed, deltaTime);
        velocity = new Vector3(v, 0f);
        return new Vector3(r, target.Z);
    }

    /// <summary>Equality within 1e-5 (squared distance below 9.9999994e-11).</summary>
    public static bool Approximately(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 9.9999994e-11f;

    public static bool Approximately(Vector2 a, Vector2 b) => (a - b).LengthSquared() < 9.9999994e-11f;

    /// <summary>Unit vector, or zero when the length is at most 1e-5.</summary>
    public static Vector2 Normalized(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    public static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    /// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Deg2Rad);

    /// <summary>
    /// Euler angles in degrees in [0, 360). The game turns things about z only; a rotation with
    /// tilt about x or y reports just its z part.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        float z = 2f * MathF.Atan2(q.Z, q.W) * Rad2Deg;
        return new Vector3(0f, 0f, Repeat(z, 360f) is var r && r >= 360f ? 0f : r);
    }

    /// <summary>The plain four-component dot product.</summary>
    public static float Dot(Quaternion a, Quaternion b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    /// <summary>Normalised lerp with t clamped, taking the short way round.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Clamp01(t);
        if (Dot(a, b) < 0f) b = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
        var q = new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t);
        return Quaternion.Normalize(q);
    }
}
