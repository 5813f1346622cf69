using System.Numerics;

namespace Lanternmoth.Engine.Tweens;

/// <summary>A UI widget whose position is an offset from its anchor on the canvas, which a move can drive.</summary>
public interface IAnchoredMovable
{
    /// <summary>The widget's pivot relative to its anchor, in canvas units.</summary>
    Vector2 AnchoredPosition { get; set; }
}
