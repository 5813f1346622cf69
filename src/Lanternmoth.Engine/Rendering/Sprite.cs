using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>
/// A named picture: procedural layers or a PNG file, a size in pixels and how many of its pixels
/// make one world unit. It only describes the picture; the program rasterises it once.
/// </summary>
public sealed class Sprite : DataAsset
{
    public const float DefaultPixelsPerUnit = 100f;

    /// <summary>Width in pixels.</summary>
    public int Width { get; init; } = 64;

    /// <summary>Height in pixels.</summary>
    public int Height { get; init; } = 64;

    public float PixelsPerUnit { get; init; } = DefaultPixelsPerUnit;

    /// <summary>The point the sprite is placed and turned by, 0..1 from the lower-left corner.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero when the sprite is not sliced.</summary>
    public Vector4 Border { get; init; }

    public IReadOnlyList<SpriteLayer> Layers { get; init; } = Array.Empty<SpriteLayer>();

    /// <summary>
    /// Raster pixels per sprite pixel on top of the program's own scale: a picture also shown far
    /// larger than its size (a HUD icon on a full card) is rasterised finer, so it stays crisp
    /// there. Its size, aspect and borders are unchanged; 1 for most sprites.
    /// </summary>
    public float Detail { get; init; } = 1f;

    /// <summary>A PNG under the content folder, used instead of layers when set.</summary>
    public string? TexturePath { get; init; }

    /// <summary>The sprite's rectangle in its own pixels.</summary>
    public Rect Rect => new(0, 0, Width, Height);

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public bool HasBorder => Border != Vector4.Zero;
}
