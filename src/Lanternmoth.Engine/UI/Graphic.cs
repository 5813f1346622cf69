using Lanternmoth.Engine.Tweens;

namespace Lanternmoth.Engine;

/// <summary>A UI element that draws something in a colour: an image or a label.</summary>
public abstract class Graphic : UiElement, IFadeable
{
    public Color color = Color.White;

    /// <summary>The colour's alpha, for fades.</summary>
    public float Alpha
    {
        get => color.a;
        set => color.a = value;
    }

    /// <summary>The colour as drawn: times the alphas of the canvas groups above and the colours of the animators above.</summary>
    public Color DrawColor
    {
        get
        {
            var rt = RectTransform;
            var t = rt.AnimatedTint;
            return new Color(color.r * t.X, color.g * t.Y, color.b * t.Z, color.a * t.W * rt.GroupAlpha);
        }
    }
}
