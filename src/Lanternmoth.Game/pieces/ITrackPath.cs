using System.Numerics;

namespace Lanternmoth.Game;

/// <summary>A piece that shuttles between two points, for drawing its track.</summary>
public interface ITrackPath
{
    /// <summary>The ends of the line the piece travels now, in the plane; false while it has no track.</summary>
    bool TryGetTrack(out Vector2 from, out Vector2 to);
}
