using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>
/// One shape of a procedural sprite, in the sprite's pixels with the origin at its centre and
/// y up. Layers are composited in order, each over the ones before.
/// </summary>
public sealed class SpriteLayer
{
    public SpriteShape Shape { get; init; }

    /// <summary>Centre of the shape relative to the sprite's centre.</summary>
    public Vector2 Offset { get; init; }

    /// <summary>Full width and height of the shape's box; a circle uses the smaller side as its diameter.</summary>
    public Vector2 Size { get; init; }

    /// <summary>Corner rounding; on polygons, stars and saws it grows the outline by this much.</summary>
    public float Corner { get; init; }

    /// <summary>Counter-clockwise turn of the shape about its own centre, in degrees.</summary>
    public float Rotation { get; init; }

    public Color Color { get; init; } = Color.White;

    /// <summary>When set, the colour runs from <see cref="Color"/> at the shape's top to this at its bottom.</summary>
    public Color? BottomColor { get; init; }

    /// <summary>Outline width; 0 fills the shape.</summary>
    public float Stroke { get; init; }

    /// <summary>Width of a soft edge (blur) for shadows, glows and highlights; 0 is a crisp antialiased edge.</summary>
    public float Soft { get; init; }

    /// <summary>Keeps the layer inside the first layer's shape (highlights, inner shadows).</summary>
    public bool Clip { get; init; }

    /// <summary>Covers everything outside the shape instead of inside (with <see cref="Clip"/>: a crescent).</summary>
    public bool Invert { get; init; }

    /// <summary>Draws the shape this many times, turned evenly about the sprite's centre (fan blades, arrows).</summary>
    public int Repeat { get; init; } = 1;

    /// <summary>Star points or saw teeth.</summary>
    public int Points { get; init; } = 5;

    /// <summary>
    /// A shape's second proportion: inner radius of a star or saw, bottom width of a bucket,
    /// shaft width of an arrow (each as a fraction 0..1).
    /// </summary>
    public float Inner { get; init; } = 0.5f;

    /// <summary>Outline of a polygon, counter-clockwise, relative to the shape's centre.</summary>
    public IReadOnlyList<Vector2> Vertices { get; init; } = Array.Empty<Vector2>();

    /// <summary>Dashes along an outline: length of a dash and of the gap, 0 for a solid stroke.</summary>
    public float Dash { get; init; }
}
