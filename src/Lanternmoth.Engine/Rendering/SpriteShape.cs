namespace Lanternmoth.Engine;

/// <summary>The vector primitives a sprite layer can be drawn from.</summary>
public enum SpriteShape
{
    Circle,
    Ellipse,
    RoundedBox,
    Capsule,
    Polygon,
    Star,
    SawBlade,
    Bucket,
    Arrow,
    Heart,
}
