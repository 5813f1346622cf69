using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// The dotted track under a mover, on the moving piece: evenly spaced dots from one end of the
/// line it travels to the other, both ends included. It follows the track as the mover reads it,
/// so a saw's dots shift when its start marker moves.
/// </summary>
public sealed class TrackGuide : PieceGuide
{
    /// <summary>Wanted distance between dots; the dots are spread evenly, so the true spacing is close to it.</summary>
    public float dotSpacing = 0.3f;

    public bool TryGetTrack(out Vector2 from, out Vector2 to)
    {
        from = to = default;
        var path = GetComponent<ITrackPath>();
        return path is not null && path.TryGetTrack(out from, out to);
    }

    public int DotCount => TryGetStroke(out var stroke) ? stroke.DotCount : 0;

    public bool TryGetDot(int index, out Vector2 position)
    {
        position = default;
        return TryGetStroke(out var stroke) && stroke.TryGetDot(index, out position);
    }

    public override bool TryGetStroke(out LineStroke stroke)
    {
        stroke = default;
        if (!TryGetTrack(out var from, out var to)) return false;
        stroke = LineStroke.Dotted(from, to, width, color, dotSpacing);
        return true;
    }
}
