using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Draws the wind of the fan or wind zone on its object with the engine's line strokes: short
/// streaks that travel with the air inside the reach and fade in and out at its ends, and the
/// reach itself faintly (a fan's radius as a dashed circle, a zone's rectangle as dashed edges).
/// It reads the fan or zone every frame, so it follows a zone that turns or a radius a level
/// changes, and it draws nothing where there is no wind.
/// </summary>
/// <remarks>
/// The strength shows in the pattern, not the colour: each <see cref="strengthPerTier"/> of
/// strength adds a tier (up to <see cref="MaxTiers"/>), and every tier brings another set of
/// streaks and quicker air, so a strong fan beside a gentle one reads as denser and faster.
/// </remarks>
public sealed class WindStreaks : LineEmitter
{
    /// <summary>The wind colour of the palette, at its streak alpha.</summary>
    public Color color = Color.FromRgb24(0x7FE3FF).WithAlpha(0.25f);

    /// <summary>Alpha of the reach's outline, fainter than the streaks.</summary>
    public float outlineAlpha = 0.12f;

    /// <summary>Streaks in a zone (spread across its height) or rays around a fan.</summary>
    public int streakCount = 8;

    public float streakLength = 1.2f;

    public float width = 0.08f;

    /// <summary>How fast the streaks travel, world units per second; a picture of the air, not its strength.</summary>
    public float speed = 2.4f;

    /// <summary>Strength per tier of the pattern: below it one set of streaks, then one more set for each.</summary>
    public float strengthPerTier = 6f;

    public const int MaxTiers = 3;

    /// <summary>A fan's streaks start this far out, beyond its blades.</summary>
    public float innerRadius = 0.7f;

    /// <summary>Dashes around a fan's radius.</summary>
    public int circleDashes = 40;

    /// <summary>Spreads the streaks' starting points so they do not move in step.</summary>
    private const float Stagger = 0.618034f;

    private FanWindManager? _fan;
    private WindManager2D? _zone;

    protected override void Awake()
    {
        _fan = GetComponent<FanWindManager>();
        _zone = GetComponent<WindManager2D>();
    }

    public override void EmitLines(LineBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        if (_zone != null && _zone.IsActiveAndEnabled) EmitZone(batch, _zone);
        if (_fan != null && _fan.IsActiveAndEnabled) EmitFan(batch, _fan);
    }

    private void EmitZone(LineBatch batch, WindManager2D zone)
    {
        var p = Transform.Position;
        var center = new Vector2(p.X, p.Y);
        var along = zone.WindDirection;
        if (along == Vector2.Zero) return;
        var across = new Vector2(-along.Y, along.X);
        float length = MathF.Abs(zone.windAreaSize.X), height = MathF.Abs(zone.windAreaSize.Y);
        var half = new Vector2(length, height) * 0.5f;

        var outline = color.WithAlpha(outlineAlpha);
        var c0 = center - along * half.X - across * half.Y;
        var c1 = center + along * half.X - across * half.Y;
        var c2 = center + along * half.X + across * half.Y;
        var c3 = center - along * half.X + across * half.Y;
        batch.Add(LineStroke.Dashed(c0, c1, width * 0.5f, outline, 0.25f, 0.2f));
        batch.Add(LineStroke.Dashed(c1, c2, width * 0.5f, outline, 0.25f, 0.2f));
        batch.Add(LineStroke.Dashed(c2, c3, width * 0.5f, outline, 0.25f, 0.2f));
        batch.Add(LineStroke.Dashed(c3, c0, width * 0.5f, outline, 0.25f, 0.2f));

        float sign = MathF.Sign(zone.windStrength);
        if (sign == 0f || streakCount <= 0 || length <= 0f) return;
        int tiers = Tiers(zone.windStrength);
        int lanes = streakCount * tiers;
        // The upwind edge, where the streaks come in (the far edge for a zone blowing backwards).
        var entry = center - along * (half.X * sign);
        var flow = along * sign;
        for (int i = 0; i < lanes; i++)
        {
            // Lanes evenly across the zone, kept off its edges.
            float lane = height * ((i + 0.5f) / lanes - 0.5f);
            var start = entry + across * lane;
            if (TrySpan(i, length, tiers, out float from, out float to, out float alpha))
                batch.Add(LineStroke.Line(start + flow * from, start + flow * to, width, color.WithAlpha(color.a * alpha), endCaps: false));
        }
    }

    private void EmitFan(LineBatch batch, FanWindManager fan)
    {
        var p = Transform.Position;
        var center = new Vector2(p.X, p.Y);
        float radius = fan.windRadius;
        if (radius <= 0f) return;

        int dashes = Math.Max(circleDashes, 3);
        var outline = color.WithAlpha(outlineAlpha);
        float step = MathF.Tau / dashes;
        for (int k = 0; k < dashes; k++)
        {
            float a = k * step;
            float b = a + step * 0.55f;
            batch.Add(LineStroke.Line(center + Dir(a) * radius, center + Dir(b) * radius, width * 0.5f, outline));
        }

        float sign = MathF.Sign(fan.windStrength);
        float reach = radius - innerRadius;
        if (sign == 0f || streakCount <= 0 || reach <= 0f) return;
        int tiers = Tiers(fan.windStrength);
        int rays = streakCount * tiers;
        for (int i = 0; i < rays; i++)
        {
            var dir = Dir(MathF.Tau * i / rays + 0.3f);
            if (!TrySpan(i, reach, tiers, out float from, out float to, out float alpha)) continue;
            // A fan that draws air in moves its streaks from the rim towards the blades.
            if (sign < 0f) (from, to) = (reach - to, reach - from);
            batch.Add(LineStroke.Line(center + dir * (innerRadius + from), center + dir * (innerRadius + to), width, color.WithAlpha(color.a * alpha)));
        }
    }

    /// <summary>
    /// Where streak <paramref name="index"/> stands now along a reach of the given length, as
    /// distances from its start, and how visible it is there; false while it is out of sight.
    /// </summary>
    private bool TrySpan(int index, float reach, int tiers, out float from, out float to, out float alpha)
    {
        float len = MathF.Min(streakLength, reach);
        double period = reach + len;
        double phase = (index * Stagger % 1f) * period;
        // Each tier half as quick again as the one below.
        float pace = MathF.Abs(speed) * (1f + 0.5f * (tiers - 1));
        float head = (float)((Time.Time * pace + phase) % period);
        from = MathF.Max(0f, head - len);
        to = MathF.Min(reach, head);
        // Fades in as it enters and out as it leaves, brightest in the middle of the reach.
        alpha = MathF.Sin(MathF.PI * Math.Clamp((from + to) * 0.5f / reach, 0f, 1f));
        return to - from > 0.01f && alpha > 0.01f;
    }

    /// <summary>How many sets of streaks the strength draws: 1 to <see cref="MaxTiers"/>.</summary>
    public int Tiers(float strength)
    {
        if (strengthPerTier <= 0f) return 1;
        return Math.Clamp(1 + (int)MathF.Floor(MathF.Abs(strength) / strengthPerTier), 1, MaxTiers);
    }

    private static Vector2 Dir(float radians) => new(MathF.Cos(radians), MathF.Sin(radians));
}
