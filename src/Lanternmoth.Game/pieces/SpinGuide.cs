using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Shows a spinning bar as spinning even in a still: a faint dotted ring where its ends sweep,
/// which is the reach it bats balls away within, and behind each end a short arc fading out the
/// way it came from, as a motion trail. The trail follows the bar and the spin's direction.
/// </summary>
public sealed class SpinGuide : LineEmitter
{
    /// <summary>The sweep ring: the rail colour, faint, as the other guides.</summary>
    public Color ringColor = Color.FromRgb24(0x5A5E9E).WithAlpha(0.8f);

    /// <summary>The trail at its brightest, just behind the bar's end: the draggable walls' edge colour.</summary>
    public Color trailColor = Color.FromRgb24(0xBFC5F2).WithAlpha(0.75f);

    /// <summary>Distance of the ring from the centre in world units; 0 takes half the bar's drawn length.</summary>
    public float radius;

    public float ringDotSize = 0.08f;
    public float ringDotSpacing = 0.32f;

    public float trailWidth = 0.34f;

    /// <summary>How far round behind each end the trail reaches, degrees.</summary>
    public float trailDegrees = 80f;

    /// <summary>Segments per trail: enough for the arc to read as a curve and the fade as smooth.</summary>
    public const int TrailSegments = 10;

    private AutoRotate? _spin;
    private SpriteRenderer? _bar;

    protected override void Awake()
    {
        _spin = GetComponent<AutoRotate>();
        _bar = GetComponent<SpriteRenderer>();
    }

    /// <summary>The ring's radius now: the set one, else half the bar's drawn length.</summary>
    public float Reach
    {
        get
        {
            if (radius > 0f) return radius;
            if (_bar == null) return 0f;
            return _bar.WorldSize.X * MathF.Abs(Transform.LossyScale.X) * 0.5f;
        }
    }

    /// <summary>+1 when the trail lies counter-clockwise of each end (a clockwise spin), −1 the other way, 0 standing still.</summary>
    public float TrailSide => _spin == null || _spin.rotationSpeed == 0f ? 0f : MathF.Sign(_spin.rotationSpeed);

    public override void EmitLines(LineBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        float r = Reach;
        if (r <= 0f) return;
        var p = Transform.Position;
        var centre = new Vector2(p.X, p.Y);

        float circumference = 2f * MathF.PI * r;
        int dots = Math.Max(8, (int)MathF.Round(circumference / MathF.Max(ringDotSpacing, 0.01f)));
        for (int i = 0; i < dots; i++)
        {
            float a = MathF.Tau * i / dots;
            var at = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            batch.Add(LineStroke.Dotted(at, at, ringDotSize, ringColor, ringDotSpacing));
        }

        float side = TrailSide;
        if (side == 0f || trailDegrees <= 0f) return;
        // Just inside the ring, so the trail hugs the bar's rounded end.
        float trailRadius = r - trailWidth * 0.5f;
        float tip = Transform.EulerAngles.Z;
        for (int end = 0; end < 2; end++)
        {
            float start = tip + end * 180f;
            var from = centre + Polar(start, trailRadius);
            for (int i = 1; i <= TrailSegments; i++)
            {
                float t = (float)i / TrailSegments;
                var to = centre + Polar(start + side * trailDegrees * t, trailRadius);
                var c = trailColor;
                c.a *= 1f - (t - 0.5f / TrailSegments);
                batch.Add(LineStroke.Line(from, to, trailWidth * (1f - 0.5f * t), c));
                from = to;
            }
        }
    }

    private static Vector2 Polar(float degrees, float r)
    {
        float a = degrees * MathX.Deg2Rad;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }
}
