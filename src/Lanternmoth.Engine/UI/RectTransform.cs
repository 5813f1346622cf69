using System.Numerics;
using Lanternmoth.Engine.Tweens;

namespace Lanternmoth.Engine;

/// <summary>
/// Where a UI element sits inside its parent's rectangle, in canvas units (the canvas's
/// reference pixels, origin bottom-left, y up). The anchors pick a region of the parent
/// (equal anchors: a point); the size delta adds to that region's size; the anchored position
/// moves the pivot away from the anchors' reference point.
/// The object's transform animates the laid-out rectangle: its local x, y offset it and its
/// local scale (with <see cref="visualScale"/>) scales it and its children about the pivot; an
/// animator on the object lays its offsets over both, and its colour over the subtree.
/// </summary>
public sealed class RectTransform : Component, IAnchoredMovable
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>A widget's own feedback scale (a button's hover and press), on top of the transform's.</summary>
    public Vector2 visualScale = Vector2.One;

    internal Rect layoutRect;
    internal Vector2 mapScale;
    internal Vector2 mapOffset;
    internal int layoutFrame = -1;
    internal float groupAlpha = 1f;
    internal Vector4 groupTint = Vector4.One;
    internal float drawRotation;
    internal bool groupInteractable = true;
    internal bool groupBlocksRaycasts = true;
    internal Canvas? canvas;

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = value;
    }

    /// <summary>The laid-out rectangle in canvas units, before any scale.</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return layoutRect;
        }
    }

    /// <summary>The drawn rectangle in screen pixels (origin bottom-left), scales applied.</summary>
    public Rect ScreenRect
    {
        get
        {
            EnsureLayout();
            return Rect.MinMax(ToScreen(layoutRect.Min), ToScreen(layoutRect.Max));
        }
    }

    /// <summary>Screen pixels per canvas unit here, the canvas scale times every scale above.</summary>
    public Vector2 ScreenScale
    {
        get
        {
            EnsureLayout();
            return mapScale;
        }
    }

    /// <summary>The canvas this element was last laid out under, or null before its first layout.</summary>
    public Canvas? Canvas => canvas;

    /// <summary>Product of the alphas of the canvas groups above (and on) this element.</summary>
    public float GroupAlpha => groupAlpha;

    /// <summary>Product of the colour multipliers of the animators above (and on) this element (r, g, b, a).</summary>
    public Vector4 AnimatedTint => groupTint;

    /// <summary>Degrees the element is drawn turned about its pivot, from the turns of the transforms and animators on it and above it; layout ignores it.</summary>
    public float DrawRotation => drawRotation;

    /// <summary>Maps a point in canvas units to screen pixels through this element's scales.</summary>
    public Vector2 ToScreen(Vector2 canvasPoint) => mapOffset + mapScale * canvasPoint;

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>Fills the parent with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Anchors to one point of the parent (0..1 each way) with a fixed size, the pivot at the same point unless given.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    private void EnsureLayout()
    {
        if (layoutFrame != Runtime.Time.FrameCount) UiSystem.For(Runtime).EnsureLayout();
    }

    /// <summary>Lays this element out in its parent's rectangle and mapping.</summary>
    internal void Layout(Rect parent, Vector2 parentScale, Vector2 parentOffset, int frame, Vector2 animatedOffset, Vector2 animatedScale)
    {
        var min = parent.Min + parent.Size * anchorMin;
        var max = parent.Min + parent.Size * anchorMax;
        var size = max - min + sizeDelta;
        var local = Transform.LocalPosition;
        var pivotPoint = Vector2.Lerp(min, max, pivot) + anchoredPosition + new Vector2(local.X, local.Y) + animatedOffset;
        var corner = pivotPoint - size * pivot;
        layoutRect = new Rect(corner.X, corner.Y, size.X, size.Y);

        // Scaling about the pivot, then the parent's mapping: p -> parentOffset + parentScale·(pivot + s·(p − pivot)).
        var ls = Transform.LocalScale;
        var s = new Vector2(ls.X, ls.Y) * visualScale * animatedScale;
        mapScale = parentScale * s;
        mapOffset = parentOffset + parentScale * (pivotPoint * (Vector2.One - s));
        layoutFrame = frame;
    }
}
