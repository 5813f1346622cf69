using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The dashed line of a limiter wall's range, on the wall: from the initial position less the
/// negative range to the initial position plus the positive one, along the wall's axis. It does
/// not follow the wall, because the range does not.
/// </summary>
public sealed class RangeGuide : PieceGuide
{
    public float dashLength = 0.18f;
    public float gapLength = 0.12f;

    public RangeGuide() => width = 0.05f;

    public bool TryGetRange(out Vector2 low, out Vector2 high)
    {
        low = high = default;
        var limiter = GetComponent<WallMovementLimiter>();
        if (limiter == null) return false;
        var p = new Vector2(limiter.initialPosition.X, limiter.initialPosition.Y);
        var axis = limiter.isVertical ? Vector2.UnitY : Vector2.UnitX;
        low = p - axis * limiter.minRange;
        high = p + axis * limiter.maxRange;
        return true;
    }

    /// <summary>How many dashes the range takes; the last may be cut short at the high end.</summary>
    public int DashCount => TryGetStroke(out var stroke) ? stroke.DashCount : 0;

    /// <summary>The ends of one dash, counted from the low end.</summary>
    public bool TryGetDash(int index, out Vector2 from, out Vector2 to)
    {
        from = to = default;
        return TryGetStroke(out var stroke) && stroke.TryGetDash(index, out from, out to);
    }

    public override bool TryGetStroke(out LineStroke stroke)
    {
        stroke = default;
        if (!TryGetRange(out var low, out var high)) return false;
        stroke = LineStroke.Dashed(low, high, width, color, dashLength, gapLength);
        return true;
    }
}
