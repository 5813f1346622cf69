using System.Numerics;
using Lanternmoth.Engine.Animation;
using Lanternmoth.Engine.Tweens;

namespace Lanternmoth.Engine;

/// <summary>
/// Draws a sprite at its object's pose. Lower sorting orders draw first; equal orders draw in
/// the order the renderers were enabled.
/// </summary>
public sealed class SpriteRenderer : Behaviour, IFadeable
{
    public Sprite? sprite;

    /// <summary>Multiplies the sprite's own colours.</summary>
    public Color color = Color.White;

    public int sortingOrder;

    public bool flipX;

    public bool flipY;

    /// <summary>A shader with its properties; none draws the plain sprite.</summary>
    public Material? material;

    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;

    /// <summary>World size when nine-sliced; ignored in simple mode.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>The colour's alpha, for fades.</summary>
    public float Alpha
    {
        get => color.a;
        set => color.a = value;
    }

    internal long enableSequence;
    private Rigidbody2D? _body;
    private bool _bodyResolved;

    /// <summary>Size in world units before the transform's scale.</summary>
    public Vector2 WorldSize =>
        drawMode == SpriteDrawMode.Sliced ? size : sprite?.WorldSize ?? Vector2.Zero;

    /// <summary>World-space box around the drawn sprite, ignoring rotation (empty without a sprite).</summary>
    public Rect Bounds
    {
        get
        {
            if (sprite is null) return default;
            var s = WorldSize * new Vector2(Math.Abs(Transform.LossyScale.X), Math.Abs(Transform.LossyScale.Y));
            var p = Transform.Position;
            var pivot = sprite.Pivot;
            return new Rect(p.X - s.X * pivot.X, p.Y - s.Y * pivot.Y, s.X, s.Y);
        }
    }

    /// <summary>
    /// The pose to draw: the transform's, moved along with the nearest body above it to where
    /// that body is between its last two physics states.
    /// </summary>
    public (Vector2 Position, float Rotation) DrawPose(float interpolationAlpha)
    {
        var t = Transform;
        var p3 = t.Position;
        return Interpolate(new Vector2(p3.X, p3.Y), t.EulerAngles.Z, interpolationAlpha);
    }

    /// <summary>
    /// Everything the renderer needs for this frame: <see cref="DrawPose"/> with the visual
    /// offsets of every animator on this object and above it laid over the transforms (the
    /// transforms themselves never move), the world scale and the animators' colour.
    /// </summary>
    public SpriteDrawState GetDrawState(float interpolationAlpha)
    {
        var t = Transform;
        var animators = Runtime.FindFrameSystem<AnimatorSystem>();
        if (animators is null || animators.Count == 0)
        {
            var (p, r) = DrawPose(interpolationAlpha);
            var ls = t.LossyScale;
            return new SpriteDrawState(p, r, new Vector2(ls.X, ls.Y), Vector4.One);
        }
        VisualWorld(t, out var pos, out float angle, out var scale, out var tint);
        var (drawPos, drawAngle) = Interpolate(pos, angle, interpolationAlpha);
        return new SpriteDrawState(drawPos, drawAngle, scale, tint);
    }

    /// <summary>The world pose with animator offsets, composed from the root down (2D: no skew, as the lossy scale).</summary>
    private static void VisualWorld(Transform t, out Vector2 pos, out float angle, out Vector2 scale, out Vector4 tint)
    {
        Vector3 lp;
        Quaternion lr;
        Vector3 lsc;
        var animator = t.GameObject.GetComponent<Animator>();
        if (animator is not null && animator.IsActiveAndEnabled) animator.GetVisualLocalPose(out lp, out lr, out lsc);
        else { lp = t.LocalPosition; lr = t.LocalRotation; lsc = t.LocalScale; }
        float localAngle = MathX.ToEuler(lr).Z;
        var localTint = animator is not null && animator.IsActiveAndEnabled ? animator.ColorMultiplier : Vector4.One;
        if (t.Parent is null)
        {
            pos = new Vector2(lp.X, lp.Y);
            angle = localAngle;
            scale = new Vector2(lsc.X, lsc.Y);
            tint = localTint;
            return;
        }
        VisualWorld(t.Parent, out var ppos, out float pangle, out var pscale, out var ptint);
        var offset = new Vector2(lp.X, lp.Y) * pscale;
        float rad = pangle * MathX.Deg2Rad;
        float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
        pos = ppos + new Vector2(offset.X * cs - offset.Y * sn, offset.X * sn + offset.Y * cs);
        angle = pangle + localAngle;
        scale = pscale * new Vector2(lsc.X, lsc.Y);
        tint = ptint * localTint;
    }

    private (Vector2 Position, float Rotation) Interpolate(Vector2 pos, float rot, float interpolationAlpha)
    {
        var body = Body;
        if (body is null) return (pos, rot);
        var (bodyNow, angleNow) = (body.Position, body.Rotation);
        var (bodyDraw, angleDraw) = body.InterpolatedPose(interpolationAlpha);
        float turn = MathX.DeltaAngle(angleNow, angleDraw);
        var rel = pos - bodyNow;
        if (turn != 0f)
        {
            float rad = turn * MathX.Deg2Rad;
            float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
            rel = new Vector2(rel.X * cs - rel.Y * sn, rel.X * sn + rel.Y * cs);
        }
        return (bodyDraw + rel, rot + turn);
    }

    private Rigidbody2D? Body
    {
        get
        {
            if (!_bodyResolved || (_body is not null && _body.IsDestroyed))
            {
                _body = GetComponentInParent<Rigidbody2D>();
                _bodyResolved = true;
            }
            return _body;
        }
    }

    internal override bool ReuseFrom(Component snapshot)
    {
        var s = (SpriteRenderer)snapshot;
        sprite = s.sprite;
        color = s.color;
        sortingOrder = s.sortingOrder;
        flipX = s.flipX;
        flipY = s.flipY;
        material = s.material;
        drawMode = s.drawMode;
        size = s.size;
        _body = null;
        _bodyResolved = false;
        return true;
    }

    protected internal override void OnEnable()
    {
        _bodyResolved = false;
        RenderRegistry.For(Runtime).Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.For(Runtime).Remove(this);
}
