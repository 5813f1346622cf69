using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>
/// The root of a UI tree drawn over the world. Children are laid out in canvas units of the
/// reference resolution; the canvas scales them to the window so that the reference area
/// always fits (portrait phone layouts stay whole in a wide window, and anchored edges still
/// reach the window's edges).
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public Vector2 referenceResolution = DefaultReferenceResolution;

    public CanvasScaleMode scaleMode = CanvasScaleMode.Expand;

    /// <summary>Canvases draw in this order (higher on top); UI elements of a later canvas are hit first.</summary>
    public int sortingOrder;

    internal long enableSequence;

    /// <summary>Screen pixels per canvas unit for the current screen.</summary>
    public float ScaleFactor => ScaleFor(Runtime.Screen.Width, Runtime.Screen.Height);

    /// <summary>The canvas's own rectangle in canvas units: the whole screen.</summary>
    public Rect Rect
    {
        get
        {
            float k = ScaleFactor;
            return new Rect(0, 0, Runtime.Screen.Width / k, Runtime.Screen.Height / k);
        }
    }

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        float w = referenceResolution.X > 0 ? screenWidth / referenceResolution.X : 1f;
        float h = referenceResolution.Y > 0 ? screenHeight / referenceResolution.Y : 1f;
        float k = scaleMode switch
        {
            CanvasScaleMode.MatchWidth => w,
            CanvasScaleMode.MatchHeight => h,
            _ => Math.Min(w, h),
        };
        return k > 0f ? k : 1f;
    }

    protected internal override void OnEnable() => UiSystem.For(Runtime).AddCanvas(this);

    protected internal override void OnDisable() => UiSystem.For(Runtime).RemoveCanvas(this);
}
