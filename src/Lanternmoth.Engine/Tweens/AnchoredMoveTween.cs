/*
 * Moves a widget's AnchoredPosition to an end point, supplying the read, write and blend steps for
 * ValueTween.
 */
using System.Numerics;

namespace Lanternmoth.Engine.Tweens;

internal sealed class AnchoredMoveTween : ValueTween<Vector2>
{
    private readonly IAnchoredMovable _widget;

    public AnchoredMoveTween(TweenSystem system, IAnchoredMovable widget, Vector2 end, float duration)
        : base(system, widget, end, duration) => _widget = widget;

    private protected override Vector2 Read() => _widget.AnchoredPosition;

    private protected override void Write(Vector2 value) => _widget.AnchoredPosition = value;

    /// <summary>
    /// Not clamped: going from X 0 to 10, t = 1.1 gives 11.
    /// </summary>
    private protected override Vector2 Interpolate(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
}
