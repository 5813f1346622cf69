namespace Lanternmoth.Engine;

/// <summary>How a canvas turns its reference resolution into a scale for the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference area fits: the smaller of the width and height ratios.</summary>
    Expand,
    MatchWidth,
    MatchHeight,
}
