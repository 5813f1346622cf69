namespace Lanternmoth.Game;

/// <summary>A portal entrance on a track: the same drag as any track piece, and no tutorial signals.</summary>
public sealed class DraggablePortal : TrackDrag
{
}
