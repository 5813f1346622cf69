using Lanternmoth.Engine;

namespace Lanternmoth.Host;

/// <summary>
/// A short fingerprint of where a run ended: every rigid body's and every active collider's
/// position and angle, rounded to a thousandth, folded with FNV-1a. Colliders count too, so
/// levels whose balls have all ended still differ by where their pieces were left. The same
/// content, input and seed give the same hash.
/// </summary>
public static class ResultHash
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    public static uint Compute(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        uint hash = OffsetBasis;
        var bodies = runtime.FindAll<Rigidbody2D>(includeInactive: true);
        hash = Add(hash, bodies.Count);
        foreach (var body in bodies)
        {
            var p = body.Position;
            hash = Add(hash, Round(p.X));
            hash = Add(hash, Round(p.Y));
            hash = Add(hash, Round(body.Rotation));
        }
        var colliders = runtime.FindAll<Collider2D>();
        hash = Add(hash, colliders.Count);
        foreach (var collider in colliders)
        {
            var t = collider.Transform;
            hash = Add(hash, Round(t.Position.X));
            hash = Add(hash, Round(t.Position.Y));
            hash = Add(hash, Round(t.EulerAngles.Z));
        }
        return hash;
    }

    public static string Format(uint hash) => hash.ToString("X8", System.Globalization.CultureInfo.InvariantCulture);

    private static int Round(float v) => (int)MathF.Round(v * 1000f);

    private static uint Add(uint hash, int value)
    {
        for (int shift = 0; shift < 32; shift += 8)
            hash = (hash ^ (uint)((value >> shift) & 0xFF)) * Prime;
        return hash;
    }
}
