using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The rail under a rail wall, on the rail object itself: a capped line along the rail's x axis
/// across exactly the span its collider gives the wall.
/// </summary>
public sealed class RailGuide : PieceGuide
{
    public bool endCaps = true;

    public RailGuide() => width = 0.12f;

    /// <summary>The rail's two ends in the world plane; false when the rail has no collider to span.</summary>
    public bool TryGetRail(out Vector2 start, out Vector2 end)
    {
        start = end = default;
        var collider = GetComponent<Collider2D>();
        if (collider == null) return false;
        var t = Transform;
        WallMovement.RailSpan(t, collider, out float min, out float max);
        var a = t.TransformPoint(new Vector3(min, 0f, 0f));
        var b = t.TransformPoint(new Vector3(max, 0f, 0f));
        start = new Vector2(a.X, a.Y);
        end = new Vector2(b.X, b.Y);
        return true;
    }

    public override bool TryGetStroke(out LineStroke stroke)
    {
        stroke = default;
        if (!TryGetRail(out var a, out var b)) return false;
        stroke = LineStroke.Line(a, b, width, color, endCaps);
        return true;
    }
}
