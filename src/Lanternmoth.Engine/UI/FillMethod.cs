namespace Lanternmoth.Engine;

public enum FillMethod
{
    /// <summary>From the left edge rightwards.</summary>
    Horizontal,
    /// <summary>From the bottom edge upwards.</summary>
    Vertical,
    /// <summary>A pie from the top, clockwise.</summary>
    Radial360,
}
