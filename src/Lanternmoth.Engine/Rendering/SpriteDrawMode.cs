namespace Lanternmoth.Engine;

/// <summary>How a sprite renderer fits its sprite: at its own size, or nine-sliced to a size.</summary>
public enum SpriteDrawMode
{
    Simple,
    Sliced,
}
