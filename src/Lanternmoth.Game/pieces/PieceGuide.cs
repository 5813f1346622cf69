using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// A drawing that shows how a piece may move. It holds only what the renderer needs and draws
/// nothing itself; enabled guides are listed in <see cref="PieceGuideRegistry"/>.
/// </summary>
public abstract class PieceGuide : Behaviour
{
    /// <summary>The rail colour of the palette, shared by every kind of guide so they read as one family.</summary>
    public Color color = Color.FromRgb24(0x5A5E9E);

    /// <summary>Line thickness, or dot diameter, in world units.</summary>
    public float width = 0.1f;

    /// <summary>Below the pieces, which draw at 0 and up.</summary>
    public int sortingOrder = -10;

    protected override void OnEnable() => PieceGuideRegistry.For(Runtime).Add(this);

    protected override void OnDisable() => PieceGuideRegistry.For(Runtime).Remove(this);
}
