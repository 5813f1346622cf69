using System.Numerics;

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

    public int DotCount
    {
        get
        {
            if (!TryGetTrack(out var from, out var to)) return 0;
            float length = Vector2.Distance(from, to);
            if (length <= 0f) return 1;
            int gaps = dotSpacing > 0f ? (int)MathF.Round(length / dotSpacing) : 1;
            return Math.Max(gaps, 1) + 1;
        }
    }

    public bool TryGetDot(int index, out Vector2 position)
    {
        position = default;
        int n = DotCount;
        if (index < 0 || index >= n || !TryGetTrack(out var from, out var to)) return false;
        position = n == 1 ? from : Vector2.Lerp(from, to, index / (float)(n - 1));
        return true;
    }
}
