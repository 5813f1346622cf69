using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>
/// A pressable UI element. It clicks when the pointer is released over it after going down
/// over it; leaving before the release cancels the click. It grows a little under a hovering
/// mouse and shrinks while pressed, easing out with a slight overshoot, on unscaled time so
/// it still answers while the game clock is stopped.
/// </summary>
public sealed class Button : UiElement
{
    public const float DefaultHoverScale = 1.05f;
    public const float DefaultPressedScale = 0.95f;
    public const float DefaultTransitionSeconds = 0.18f;

    public bool interactable = true;

    public SceneEvent onClick = new();

    public float hoverScale = DefaultHoverScale;

    public float pressedScale = DefaultPressedScale;

    public float transitionDuration = DefaultTransitionSeconds;

    /// <summary>Multiplies the colour of the image on the same object while the button cannot be pressed.</summary>
    public Color disabledTint = new(0.75f, 0.75f, 0.8f, 0.6f);

    private float _from = 1f;
    private float _to = 1f;
    private float _elapsed;

    internal bool hovered;
    internal bool pressed;

    public ButtonState State =>
        !IsInteractable ? ButtonState.Disabled :
        pressed && hovered ? ButtonState.Pressed :
        hovered && !pressed ? ButtonState.Hovered : ButtonState.Normal;

    /// <summary>The button's own flag and that of every canvas group above it.</summary>
    public bool IsInteractable => interactable && RectTransform.groupInteractable;

    /// <summary>The current feedback scale (1 at rest).</summary>
    public float CurrentScale => RectTransform.visualScale.X;

    /// <summary>Presses the button from code, as a click would.</summary>
    public void Click()
    {
        if (IsInteractable && IsActiveAndEnabled) onClick.Invoke();
    }

    /// <summary>Moves the feedback scale towards its state's target.</summary>
    internal void Animate(float unscaledDelta)
    {
        float target = State switch
        {
            ButtonState.Pressed => pressedScale,
            ButtonState.Hovered => hoverScale,
            _ => 1f,
        };
        if (target != _to)
        {
            _from = CurrentScale;
            _to = target;
            _elapsed = 0f;
        }
        _elapsed += unscaledDelta;
        float t = transitionDuration <= 0f ? 1f : MathX.Clamp01(_elapsed / transitionDuration);
        float s = _from + (_to - _from) * OutBack(t);
        RectTransform.visualScale = new Vector2(s, s);
    }

    /// <summary>Ease out with a small overshoot (back ease, the common constant).</summary>
    internal static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        hovered = false;
        pressed = false;
        _from = _to = 1f;
        RectTransform.visualScale = Vector2.One;
    }
}
