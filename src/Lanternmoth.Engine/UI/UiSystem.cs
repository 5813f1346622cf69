using System.Numerics;
using Lanternmoth.Engine.Animation;

namespace Lanternmoth.Engine;

/// <summary>
/// Lays out a runtime's canvases, numbers their elements in draw order, and turns the pointer
/// into button hovers, presses and clicks. It runs once per frame after routines (frame
/// order step 7), so a click's listeners run there; raycasts earlier in a frame see the
/// layout as the frame began.
/// </summary>
/// <remarks>
/// A layout is made again only when something it reads has changed since the last one: the
/// runtime counts changes of laid-out objects (transform, activity, parent, children,
/// components, enabled flags), and the fields game code writes directly (rect transforms,
/// canvas groups, animator poses, canvases, the screen size) are compared with the values the
/// last layout used. In a frame where nothing moved, the UI costs one pass over those values.
/// </remarks>
public sealed class UiSystem : IFrameSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiElement> _drawList = new();
    private readonly List<(RectTransform Rect, RectFields Fields)> _laidRects = new();
    private readonly List<(CanvasGroup Group, float Alpha, bool Interactable, bool Blocks)> _laidGroups = new();
    private readonly List<(Animator Animator, Vector2 Offset, Vector2 Scale, float Rotation, Vector4 Tint)> _laidAnimators = new();
    private readonly List<(Canvas Canvas, Vector2 Reference, CanvasScaleMode Mode, int Order)> _laidCanvases = new();
    private int _laidVersion = -1;
    private int _laidWidth = -1, _laidHeight = -1;
    private bool _structureChanged = true;
    private readonly List<UiHit> _hits = new();
    private readonly List<Button> _buttons = new();
    private long _sequence;
    private int _laidFrame = -1;
    private Button? _pressed;

    private static readonly Comparison<Canvas> ByOrder = static (a, b) =>
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.enableSequence.CompareTo(b.enableSequence);
    };

    private UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The runtime's UI system, created and added to the frame on first use.</summary>
    public static UiSystem For(Runtime runtime)
    {
        var s = runtime.Services.Find<UiSystem>();
        if (s is null)
        {
            s = new UiSystem(runtime);
            runtime.Services.Set(s);
            runtime.AddFrameSystem(s);
        }
        return s;
    }

    /// <summary>Canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Every active image and label of every canvas, in the order they draw.</summary>
    public IReadOnlyList<UiElement> DrawList => _drawList;

    /// <summary>The button the pointer went down on, while it is held.</summary>
    public Button? PressedButton => _pressed;

    internal void AddCanvas(Canvas c)
    {
        c.enableSequence = ++_sequence;
        _canvases.Add(c);
        _laidFrame = -1;
        _structureChanged = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        _canvases.Remove(c);
        _laidFrame = -1;
        _structureChanged = true;
    }

    public void Advance(float deltaTime, float unscaledDeltaTime)
    {
        EnsureLayout();
        ProcessPointer();
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].Animate(unscaledDeltaTime);
        // Clicks and button feedback may have moved or shown something since the frame's first look.
        if (HasChanged()) Layout();
    }

    /// <summary>Lays out unless this frame already has been looked at, or nothing changed since the last layout.</summary>
    public void EnsureLayout()
    {
        int frame = _runtime.Time.FrameCount;
        if (_laidFrame == frame) return;
        _laidFrame = frame;
        if (HasChanged()) Layout();
    }

    /// <summary>Whether anything the layout reads differs from what the last layout used.</summary>
    private bool HasChanged()
    {
        var screen = _runtime.Screen;
        if (_structureChanged || _runtime.uiVersion != _laidVersion || screen.Width != _laidWidth || screen.Height != _laidHeight) return true;
        for (int i = 0; i < _laidCanvases.Count; i++)
        {
            var (c, reference, mode, order) = _laidCanvases[i];
            if (c.referenceResolution != reference || c.scaleMode != mode || c.sortingOrder != order) return true;
        }
        for (int i = 0; i < _laidRects.Count; i++)
        {
            var (rt, fields) = _laidRects[i];
            if (rt.IsDestroyed || !fields.Equals(new RectFields(rt))) return true;
        }
        for (int i = 0; i < _laidGroups.Count; i++)
        {
            var (g, alpha, interactable, blocks) = _laidGroups[i];
            if (g.IsDestroyed || g.alpha != alpha || g.interactable != interactable || g.blocksRaycasts != blocks) return true;
        }
        for (int i = 0; i < _laidAnimators.Count; i++)
        {
            var (a, offset, scale, rotation, tint) = _laidAnimators[i];
            if (a.PositionOffset != offset || a.ScaleMultiplier != scale || a.RotationOffset != rotation || a.ColorMultiplier != tint) return true;
        }
        return false;
    }

    /// <summary>Lays out every canvas now and renumbers the draw order.</summary>
    public void Layout()
    {
        int frame = _runtime.Time.FrameCount;
        _laidFrame = frame;
        _structureChanged = false;
        _laidVersion = _runtime.uiVersion;
        _laidWidth = _runtime.Screen.Width;
        _laidHeight = _runtime.Screen.Height;
        _laidRects.Clear();
        _laidGroups.Clear();
        _laidAnimators.Clear();
        _laidCanvases.Clear();
        _drawList.Clear();
        _buttons.Clear();
        _canvases.Sort(ByOrder);
        int order = 0;
        var screen = _runtime.Screen;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            _laidCanvases.Add((canvas, canvas.referenceResolution, canvas.scaleMode, canvas.sortingOrder));
            if (!canvas.IsActiveAndEnabled) continue;
            float k = canvas.ScaleFor(screen.Width, screen.Height);
            var rect = new Rect(0, 0, screen.Width / k, screen.Height / k);
            var scale = new Vector2(k, k);
            var root = canvas.GameObject;
            // The canvas object itself may carry elements (a full-screen backdrop).
            LayoutNode(root, canvas, rect, scale, Vector2.Zero, new Inherited(1f, Vector4.One, 0f, true, true), frame, ref order, isCanvasRoot: true);
        }
    }

    /// <summary>What a UI node hands down to its children: fades, animator colour and turn, input switches.</summary>
    private readonly record struct Inherited(float Alpha, Vector4 Tint, float Rotation, bool Interactable, bool Blocks);

    private void LayoutNode(GameObject go, Canvas canvas, Rect parentRect, Vector2 parentScale, Vector2 parentOffset,
        Inherited inherited, int frame, ref int order, bool isCanvasRoot)
    {
        go.Transform.uiObserved = true;
        if (!go.ActiveInHierarchy) return;
        var node = UiNodeCache.For(go);
        var rt = node.Rect;
        Rect rect = parentRect;
        Vector2 scale = parentScale, offset = parentOffset;
        float alpha = inherited.Alpha, rotation = inherited.Rotation;
        var tint = inherited.Tint;
        bool interactable = inherited.Interactable, blocks = inherited.Blocks;
        var group = node.Group;
        if (group is not null)
        {
            _laidGroups.Add((group, group.alpha, group.interactable, group.blocksRaycasts));
            alpha *= group.alpha;
            interactable &= group.interactable;
            blocks &= group.blocksRaycasts;
        }
        Vector2 animOffset = Vector2.Zero, animScale = Vector2.One;
        var animator = node.Animator;
        if (animator is not null && animator.IsActiveAndEnabled)
        {
            _laidAnimators.Add((animator, animator.PositionOffset, animator.ScaleMultiplier, animator.RotationOffset, animator.ColorMultiplier));
            animOffset = animator.PositionOffset;
            animScale = animator.ScaleMultiplier;
            rotation += animator.RotationOffset;
            tint *= animator.ColorMultiplier;
        }
        // A widget's own turn (a shaking icon) draws like an animator's; layout and hits ignore it.
        var turn = go.Transform.LocalRotation;
        if (turn != Quaternion.Identity) rotation += MathX.ToEuler(turn).Z;
        if (rt is not null)
        {
            _laidRects.Add((rt, new RectFields(rt)));
            if (isCanvasRoot)
            {
                // The canvas's own rectangle is the screen, whatever its fields say.
                rt.layoutRect = parentRect;
                rt.mapScale = parentScale;
                rt.mapOffset = parentOffset;
                rt.layoutFrame = frame;
            }
            else
            {
                rt.Layout(parentRect, parentScale, parentOffset, frame, animOffset, animScale);
            }
            rt.canvas = canvas;
            rt.groupAlpha = alpha;
            rt.groupTint = tint;
            rt.drawRotation = rotation;
            rt.groupInteractable = interactable;
            rt.groupBlocksRaycasts = blocks;
            rect = rt.layoutRect;
            scale = rt.mapScale;
            offset = rt.mapOffset;
        }

        var elements = node.Elements;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (!e.IsActiveAndEnabled) continue;
            e.DrawOrder = order++;
            if (e is Graphic) _drawList.Add(e);
            else if (e is Button b) _buttons.Add(b);
        }

        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            LayoutNode(t.GetChild(i).GameObject, canvas, rect, scale, offset, new Inherited(alpha, tint, rotation, interactable, blocks), frame, ref order, false);
    }

    /// <summary>The fields of a rect transform the layout reads, as the last layout read them.</summary>
    private readonly record struct RectFields(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size, Vector2 VisualScale)
    {
        public RectFields(RectTransform rt)
            : this(rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta, rt.visualScale)
        {
        }
    }

    private void ProcessPointer()
    {
        var input = _runtime.Input;
        var state = input.State;
        var point = state.Position;
        _runtime.Ui.RaycastAll(point, _hits);
        Button? over = null;
        if (_hits.Count > 0)
        {
            // The topmost element decides, as a finger would: a button under a popup is covered.
            var top = _hits[0].GameObject;
            for (var t = top.Transform; t is not null && over is null; t = t.Parent)
            {
                var b = t.GameObject.GetComponent<Button>();
                if (b is not null && b.IsActiveAndEnabled) over = b;
            }
        }
        // A touch has no hover: only a held finger is over anything.
        bool pointerPresent = state.TouchCount == 0 || state.Held || state.WentUp;
        if (!pointerPresent) over = null;

        for (int i = 0; i < _buttons.Count; i++) _buttons[i].hovered = ReferenceEquals(_buttons[i], over);

        if (state.WentDown)
        {
            if (_pressed is not null) _pressed.pressed = false;
            _pressed = over is not null && over.IsInteractable ? over : null;
            if (_pressed is not null) _pressed.pressed = true;
        }
        if (state.WentUp || (!state.Held && _pressed is not null))
        {
            var released = _pressed;
            _pressed = null;
            if (released is not null)
            {
                released.pressed = false;
                if (ReferenceEquals(released, over) && released.IsInteractable && released.IsActiveAndEnabled)
                {
                    try { released.onClick.Invoke(); }
                    catch (Exception e) { _runtime.Log.Exception(e); }
                }
            }
        }
    }
}
