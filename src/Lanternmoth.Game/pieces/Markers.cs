using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

internal static class Markers
{
    /// <summary>Both markers' positions in the plane, or false when either is missing.</summary>
    public static bool TryRead(Transform? start, Transform? end, out Vector2 from, out Vector2 to)
    {
        from = to = default;
        if (start == null || end == null) return false;
        var a = start.Position;
        var b = end.Position;
        from = new Vector2(a.X, a.Y);
        to = new Vector2(b.X, b.Y);
        return true;
    }
}
