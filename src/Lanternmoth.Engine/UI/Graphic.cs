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

    /// <summary>The colour as drawn: its alpha times the alphas of the canvas groups above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color;
            c.a *= RectTransform.GroupAlpha;
            return c;
        }
    }
}
