using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Lanternmoth.Engine;

/// <summary>
/// A shape that collides. It joins the nearest rigid body on itself or a parent, or stands as a
/// static body of its own. Shapes are (re)built by the physics world before a step, never
/// inside one, so colliders may be created or switched from contact notifications.
/// </summary>
public abstract class Collider2D : Behaviour
{
    public bool isTrigger;

    /// <summary>
    /// Seen by pointer, overlap and bounds queries only: the physics never pairs this shape with
    /// another, so it reports no collision or trigger and costs no contact test. For shapes that
    /// only mark a place or a press target (a rail's span, the cannon's mouth), which as triggers
    /// would be tested against every ball crossing them, each test allocating inside Aether.
    /// Read when the shape is built; call <see cref="Refresh"/> after changing it at run time.
    /// </summary>
    public bool queriesOnly;
    public Vector2 offset;
    public PhysicsMaterial2D? sharedMaterial;

    internal readonly List<Fixture> fixtures = new();
    internal Body? host;
    internal Body? ownStaticBody;
    internal Rigidbody2D? attachedTo;
    internal Vector3 builtScale;
    internal int syncedVersion = int.MinValue;
    internal bool shapeDirty = true;

    public Rigidbody2D? AttachedRigidbody => attachedTo is not null && !attachedTo.IsDestroyed ? attachedTo : null;

    /// <summary>Rebuild the shape from the current fields (after changing size, radius or points at run time).</summary>
    public void Refresh()
    {
        shapeDirty = true;
        Runtime.Physics.MarkStructureDirty();
    }

    /// <summary>World-space bounds of the shape; empty when the collider is disabled.</summary>
    public Bounds2D Bounds
    {
        get
        {
            Runtime.Physics.EnsureSynced();
            if (fixtures.Count == 0 || host is null) return default;
            host.GetTransform(out ATransform xf);
            bool first = true;
            AABB total = default;
            foreach (var f in fixtures)
            {
                for (int i = 0; i < f.Shape.ChildCount; i++)
                {
                    f.Shape.ComputeAABB(out AABB box, ref xf, i);
                    // Aether grows polygons and edges by a collision skin; the bounds are the shape as drawn.
                    if (f.Shape is not CircleShape)
                    {
                        var skin = new AVec(f.Shape.Radius, f.Shape.Radius);
                        box.LowerBound += skin;
                        box.UpperBound -= skin;
                    }
                    if (first) { total = box; first = false; }
                    else total.Combine(ref box);
                }
            }
            return new Bounds2D(new Vector2(total.LowerBound.X, total.LowerBound.Y), new Vector2(total.UpperBound.X, total.UpperBound.Y));
        }
    }

    /// <summary>Whether the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Runtime.Physics.EnsureSynced();
        var p = new AVec(point.X, point.Y);
        foreach (var f in fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Places kept shapes again as <see cref="CreateShapes"/> would make them for this pose; false when this kind cannot.</summary>
    internal virtual bool ReshapeKept(List<Fixture> kept, Vector2 origin, float angle, Vector2 scale) => false;

    /// <summary>Adds this collider's shapes, given its pose in the host body's frame and its world scale.</summary>
    internal abstract void CreateShapes(List<Shape> into, Vector2 origin, float angle, Vector2 scale);

    protected internal override void OnEnable() => Runtime.Physics.MarkStructureDirty();

    protected internal override void OnDisable() => Runtime.Physics.MarkStructureDirty();

    internal override void OnAttached() => Runtime.Physics.Register(this);

    internal override void OnRemoved() => Runtime.Physics.Unregister(this);

    /// <summary>
    /// While the object waits in a pool, its fixtures, taken off its body and kept for the next
    /// life, with the rigid body they belong on; <see cref="fixtures"/> is empty meanwhile.
    /// </summary>
    internal List<Fixture>? parkedFixtures;
    internal Rigidbody2D? parkedOn;

    // Its rigid body parks the fixtures; the collider only leaves the world's list.
    internal override void OnRetired() => Runtime.Physics.Park(this);

    internal override void OnRevived() => Runtime.Physics.Unpark(this);

    /// <summary>Only a collider on a rigid body of its own pooled tree keeps its fixtures; its shape fields come back as built.</summary>
    internal override bool ReuseFrom(Component snapshot)
    {
        var s = (Collider2D)snapshot;
        isTrigger = s.isTrigger;
        queriesOnly = s.queriesOnly;
        offset = s.offset;
        sharedMaterial = s.sharedMaterial;
        syncedVersion = int.MinValue;
        return ReuseShape(s);
    }

    /// <summary>The shape's own fields back as built; false for a kind of shape that is not reused.</summary>
    private protected virtual bool ReuseShape(Collider2D snapshot) => false;

    internal override void OnActivityChanged(bool active) => Runtime.Physics.MarkStructureDirty();

    /// <summary>A point of the collider's local frame (offset included) placed in the host frame.</summary>
    internal static Vector2 Place(Vector2 local, Vector2 origin, float angle, Vector2 scale)
    {
        var s = new Vector2(local.X * scale.X, local.Y * scale.Y);
        float c = MathF.Cos(angle), sn = MathF.Sin(angle);
        return origin + new Vector2(s.X * c - s.Y * sn, s.X * sn + s.Y * c);
    }
}
