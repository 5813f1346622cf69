using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The dotted arc a swinging flap sweeps, on the flap's hinge: evenly spaced dots at the flap's
/// reach from the angle the swing starts at to the turned angle, the short way round as the
/// swing goes, so the player can see where the flap will be and time a shot past it.
/// </summary>
public sealed class SwingGuide : LineEmitter
{
    /// <summary>The rail colour of the palette, as on the other guides.</summary>
    public Color color = Color.FromRgb24(0x5A5E9E);

    /// <summary>Dot diameter in world units.</summary>
    public float width = 0.1f;

    /// <summary>Distance of the arc from the hinge, world units: the flap's reach.</summary>
    public float radius = 2.6f;

    /// <summary>Wanted distance between dots along the arc.</summary>
    public float dotSpacing = 0.3f;

    private AutoRotationBackForth? _swing;
    private float _from;

    protected override void Awake()
    {
        _swing = GetComponent<AutoRotationBackForth>();
        // The angle the level placed the flap at, which the swing starts from. Taken here rather
        // than at Start because the swing's first step turns the flap within its own Start.
        _from = Transform.LocalEulerAngles.Z;
    }

    /// <summary>The world angles the arc runs between, in degrees; false without a swing.</summary>
    public bool TryGetArc(out float from, out float sweep)
    {
        from = sweep = 0f;
        if (_swing == null) return false;
        float local = _from;
        float parent = Transform.Parent is { } p ? p.EulerAngles.Z : 0f;
        from = local + parent;
        sweep = MathX.DeltaAngle(local, local + _swing.rotationAngle);
        return true;
    }

    public override void EmitLines(LineBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        if (!TryGetArc(out float from, out float sweep) || radius <= 0f) return;
        var p = Transform.Position;
        var hinge = new Vector2(p.X, p.Y);
        float length = MathF.Abs(sweep) * MathX.Deg2Rad * radius;
        int gaps = Math.Max(1, (int)MathF.Round(length / MathF.Max(dotSpacing, 0.01f)));
        if (sweep == 0f) gaps = 0;
        for (int i = 0; i <= gaps; i++)
        {
            float a = (from + (gaps == 0 ? 0f : sweep * i / gaps)) * MathX.Deg2Rad;
            var at = hinge + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            batch.Add(LineStroke.Dotted(at, at, width, color, dotSpacing));
        }
    }
}
