using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// A drawing that shows how a piece may move, made of the engine's line strokes. It holds only
/// what its strokes need and draws nothing itself.
/// </summary>
public abstract class PieceGuide : LineEmitter
{
    /// <summary>The rail colour of the palette, shared by every kind of guide so they read as one family.</summary>
    public Color color = Color.FromRgb24(0x5A5E9E);

    /// <summary>Line thickness, or dot diameter, in world units.</summary>
    public float width = 0.1f;

    /// <summary>Below the pieces, which draw at 0 and up.</summary>
    public int sortingOrder = -10;

    /// <summary>The guide's one stroke as it stands now; false when there is nothing to show.</summary>
    public abstract bool TryGetStroke(out LineStroke stroke);

    public override void EmitLines(LineBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        if (TryGetStroke(out var stroke)) batch.Add(stroke);
    }
}
