using System.Numerics;

namespace Lanternmoth.Engine.Particles;

/// <summary>One live particle as the renderer reads it.</summary>
public struct Particle
{
    /// <summary>Centre in world units; particles live in the world, so a moving emitter leaves them behind.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 Velocity { get; internal set; }

    /// <summary>Full width of the drawn shape in world units, after size over life.</summary>
    public float Size { get; internal set; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; internal set; }

    /// <summary>Straight-alpha colour packed as 0xRRGGBBAA, after colour over life.</summary>
    public uint Color { get; internal set; }

    /// <summary>Seconds since the particle was born.</summary>
    public float Age { get; internal set; }

    /// <summary>Seconds the particle lives.</summary>
    public float Lifetime { get; internal set; }

    internal float startSize;
    internal float spin;
    internal Vector4 startColor;
}
