using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>
/// Something drawn on a canvas that the pointer can hit. Widgets say where they are on screen;
/// the raycast asks them in reverse draw order, so the one drawn last (on top) comes first.
/// </summary>
public abstract class UiElement : Behaviour
{
    private RectTransform? _rect;

    /// <summary>Whether the pointer can hit this element at all (labels usually not).</summary>
    public bool raycastTarget = true;

    /// <summary>Position in the draw order among all active UI elements; higher is drawn later.</summary>
    public int DrawOrder { get; set; }

    /// <summary>The element's layout, added with its defaults when the object has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed) _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>
    /// Whether the screen point (pixels, origin bottom-left) lies on the element. By default, on
    /// its drawn rectangle, unless a canvas group above lets raycasts through.
    /// </summary>
    public virtual bool HitTest(Vector2 screenPoint)
    {
        var rt = RectTransform;
        return rt.ContainsScreenPoint(screenPoint) && rt.groupBlocksRaycasts;
    }

    protected internal override void OnEnable() => Runtime.Ui.Register(this);

    protected internal override void OnDisable() => Runtime.Ui.Unregister(this);
}
