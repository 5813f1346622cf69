using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Lanternmoth.Engine;

/// <summary>
/// The runtime's 2D physics on an Aether world. World gravity is left at zero and applied as a
/// per-body force, since Aether has no gravity scale. Contact begin, end and trigger entry are
/// delivered during the step, before the solver resolves the contact: a behaviour reading its
/// body's velocity sees the velocity it arrived with, and a velocity it sets is what the solver
/// works from. Bodies and shapes are built, switched and removed only outside the step.
/// </summary>
public sealed class PhysicsWorld2D
{
    public const int VelocityIterations = 8;
    public const int PositionIterations = 3;

    /// <summary>
    /// Aether's continuous collision is off for the whole process, set once here before any
    /// world exists and never changed. Measured on 200 bouncing balls it made each step eight
    /// times slower and allocated about 9 KB; levels instead keep walls at least twice as thick
    /// as a ball travels in one step, so discrete collision cannot miss them.
    /// </summary>
    public const bool ContinuousCollision = false;

    static PhysicsWorld2D()
    {
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = ContinuousCollision;
    }

    private readonly Runtime _runtime;
    private readonly World _world;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Action> _deferred = new();
    private readonly List<Shape> _shapeScratch = new();
    private readonly Collision2D _collisionA = new();
    private readonly Collision2D _collisionB = new();
    private SolverIterations _iterations;
    private bool _structureDirty;

    // Query state, kept in fields so queries allocate nothing.
    private readonly QueryReportFixtureDelegate _queryCallback;
    private Collider2D[]? _queryResults;
    private int _queryCount;
    private int _queryMask;
    private AVec _queryPoint;
    private Shape? _queryShape;
    private ATransform _queryTransform;
    private readonly CircleShape _queryCircle = new(1f, 1f);
    private readonly EdgeShape _queryEdge = new(AVec.Zero, new AVec(1f, 0f));
    private readonly Dictionary<(float, float), PolygonShape> _queryBoxes = new();

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    internal PhysicsWorld2D(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World(AVec.Zero);
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _iterations = new SolverIterations
        {
            VelocityIterations = VelocityIterations,
            PositionIterations = PositionIterations,
            TOIVelocityIterations = VelocityIterations,
            TOIPositionIterations = 20,
        };
        _queryCallback = QueryFixture;
    }

    public bool IsStepping => _world.IsLocked;

    public int BodyCount => _world.BodyList.Count;

    /// <summary>Dynamic bodies in the world and switched on: in a level, the balls in play.</summary>
    public int DynamicBodyCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _bodies.Count; i++)
                if (_bodies[i].body is { Enabled: true, BodyType: BodyType.Dynamic }) n++;
            return n;
        }
    }

    /// <summary>Runs now when outside a step, else as soon as the step ends.</summary>
    internal void Defer(Action action)
    {
        if (_world.IsLocked) _deferred.Add(action);
        else action();
    }

    internal void MarkStructureDirty() => _structureDirty = true;

    internal void Register(Rigidbody2D rb)
    {
        _bodies.Add(rb);
        _structureDirty = true;
    }

    internal void Unregister(Rigidbody2D rb)
    {
        _bodies.Remove(rb);
        Defer(() =>
        {
            if (rb.body is not null) _world.Remove(rb.body);
            rb.body = null;
            foreach (var c in _colliders)
                if (ReferenceEquals(c.attachedTo, rb)) { c.fixtures.Clear(); c.host = null; c.attachedTo = null; c.shapeDirty = true; }
        });
        _structureDirty = true;
    }

    /// <summary>
    /// A pooled object's body leaves the world but is kept: its fixtures come off it first, each
    /// as a destroyed object's would, then the body goes, so contacts and broad-phase proxies end
    /// exactly as they would for a destroyed ball. Called at the end of a frame, never in a step.
    /// </summary>
    internal void Park(Rigidbody2D rb)
    {
        var body = rb.body;
        if (body is null || _world.IsLocked)
        {
            Unregister(rb);
            return;
        }
        _bodies.Remove(rb);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!ReferenceEquals(c.attachedTo, rb)) continue;
            c.parkedFixtures ??= new List<Fixture>(c.fixtures.Count);
            c.parkedFixtures.Clear();
            for (int k = 0; k < c.fixtures.Count; k++)
            {
                body.Remove(c.fixtures[k]);
                c.parkedFixtures.Add(c.fixtures[k]);
            }
            c.parkedOn = rb;
            c.fixtures.Clear();
            c.host = null;
            c.attachedTo = null;
            c.shapeDirty = true;
        }
        _world.Remove(body);
        rb.body = null;
        rb.parkedBody = body;
        _structureDirty = true;
    }

    internal void Park(Collider2D c)
    {
        _colliders.Remove(c);
        // A collider its rigid body did not park has shapes of its own to remove, as when destroyed.
        if (c.parkedFixtures is not { Count: > 0 }) RemoveShapes(c);
    }

    internal void Unpark(Rigidbody2D rb)
    {
        _bodies.Add(rb);
        _structureDirty = true;
    }

    internal void Unpark(Collider2D c)
    {
        _colliders.Add(c);
        _structureDirty = true;
    }

    internal void Register(Collider2D c)
    {
        _colliders.Add(c);
        _structureDirty = true;
    }

    internal void Unregister(Collider2D c)
    {
        _colliders.Remove(c);
        Defer(() => RemoveShapes(c));
    }

    internal void MarkBodyActivity(Rigidbody2D rb) => _structureDirty = true;

    /// <summary>Builds what is pending and moves bodies whose transforms code has moved; a no-op inside a step.</summary>
    public void EnsureSynced()
    {
        if (_world.IsLocked) return;
        RunDeferred();
        if (_structureDirty) RebuildStructure();
        SyncTransformsToBodies();
    }

    /// <summary>One fixed step: forces, the Aether step with its notifications, then bodies back to transforms.</summary>
    internal void Step(float dt)
    {
        EnsureSynced();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.body;
            if (body is null || !body.Enabled) continue;
            rb.previousPosition = Rigidbody2D.ToNumerics(body.Position);
            rb.previousRotation = body.Rotation * MathX.Rad2Deg;
            rb.hasPreviousPose = true;
            if (body.BodyType == BodyType.Dynamic)
            {
                var f = rb.pendingForce;
                rb.pendingForce = Vector2.Zero;
                if (body.Awake || f != Vector2.Zero)
                {
                    f += Gravity * (rb.Mass * rb.gravityScale);
                    if (f != Vector2.Zero) body.ApplyForce(new AVec(f.X, f.Y));
                }
            }
            else if (body.BodyType == BodyType.Kinematic)
            {
                if (rb.moveTarget is { } target)
                {
                    var d = target - Rigidbody2D.ToNumerics(body.Position);
                    body.LinearVelocity = new AVec(d.X / dt, d.Y / dt);
                }
                if (rb.rotateTarget is { } angle)
                    body.AngularVelocity = MathX.DeltaAngle(body.Rotation * MathX.Rad2Deg, angle) * MathX.Deg2Rad / dt;
            }
        }

        _world.Step(dt, ref _iterations);
        _world.ClearForces();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.body;
            if (body is null || !body.Enabled || body.BodyType == BodyType.Static) continue;
            if (body.BodyType == BodyType.Kinematic)
            {
                if (rb.moveTarget is { } target)
                {
                    body.SetTransform(new AVec(target.X, target.Y), body.Rotation);
                    body.LinearVelocity = Rigidbody2D.ToAether(rb.StoredVelocity);
                    rb.moveTarget = null;
                }
                if (rb.rotateTarget is { } angle)
                {
                    body.SetTransform(body.Position, angle * MathX.Deg2Rad);
                    body.AngularVelocity = rb.StoredAngularVelocity * MathX.Deg2Rad;
                    rb.rotateTarget = null;
                }
            }
            WriteBodyToTransform(rb, body);
        }
        RunDeferred();
    }

    private static void WriteBodyToTransform(Rigidbody2D rb, Body body)
    {
        var t = rb.Transform;
        var p = t.Position;
        t.Position = new Vector3(body.Position.X, body.Position.Y, p.Z);
        t.Rotation = MathX.FromZ(body.Rotation * MathX.Rad2Deg);
        rb.syncedVersion = t.WorldVersion;
    }

    private void RunDeferred()
    {
        for (int i = 0; i < _deferred.Count; i++) _deferred[i]();
        _deferred.Clear();
    }

    private void SyncTransformsToBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.body is null) continue;
            int v = rb.Transform.WorldVersion;
            if (v == rb.syncedVersion) continue;
            var p = rb.Transform.Position;
            rb.body.SetTransform(new AVec(p.X, p.Y), rb.Transform.EulerAngles.Z * MathX.Deg2Rad);
            if (rb.body.BodyType == BodyType.Dynamic) rb.body.Awake = true;
            rb.syncedVersion = v;
            rb.hasPreviousPose = false;
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.fixtures.Count == 0) continue;
            int v = c.Transform.WorldVersion;
            if (v == c.syncedVersion) continue;
            c.syncedVersion = v;
            if (c.Transform.LossyScale != c.builtScale) { c.shapeDirty = true; _structureDirty = true; continue; }
            if (c.ownStaticBody is { } own)
            {
                var p = c.Transform.Position;
                own.SetTransform(new AVec(p.X, p.Y), c.Transform.EulerAngles.Z * MathX.Deg2Rad);
            }
        }
        if (_structureDirty) RebuildStructure();
    }

    private void RebuildStructure()
    {
        _structureDirty = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.IsDestroyed) continue;
            if (rb.body is null)
            {
                var p = rb.Transform.Position;
                Body body;
                if (rb.parkedBody is { } kept)
                {
                    // Back in the world with no fixtures, as a new body would be, then placed and woken afresh.
                    rb.parkedBody = null;
                    body = kept;
                    _world.Add(body);
                    var at = new AVec(p.X, p.Y);
                    body.SetTransformIgnoreContacts(ref at, rb.Transform.EulerAngles.Z * MathX.Deg2Rad);
                    body.BodyType = Rigidbody2D.ToAether(rb.BodyType);
                    body.Awake = false;
                    body.Awake = true;
                }
                else
                {
                    body = _world.CreateBody(new AVec(p.X, p.Y), rb.Transform.EulerAngles.Z * MathX.Deg2Rad, Rigidbody2D.ToAether(rb.BodyType));
                }
                body.Tag = rb;
                body.LinearVelocity = Rigidbody2D.ToAether(rb.StoredVelocity);
                body.AngularVelocity = rb.StoredAngularVelocity * MathX.Deg2Rad;
                body.LinearDamping = rb.LinearDamping;
                body.AngularDamping = rb.AngularDamping;
                body.FixedRotation = rb.FreezeRotation;
                rb.body = body;
                rb.syncedVersion = rb.Transform.WorldVersion;
                rb.massDirty = true;
            }
            bool active = rb.GameObject.ActiveInHierarchy;
            if (rb.body.Enabled != active) rb.body.Enabled = active;
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsDestroyed) continue;
            Rigidbody2D? rb = null;
            if (c.IsActiveAndEnabled)
            {
                rb = c.GameObject.GetComponentInParent<Rigidbody2D>();
                if (rb is not null && rb.body is null) rb = null;
            }
            bool wanted = c.IsActiveAndEnabled;
            bool sameHost = wanted && c.fixtures.Count > 0 && ReferenceEquals(c.attachedTo, rb) && (rb is not null || c.ownStaticBody is not null);
            if (sameHost && !c.shapeDirty) continue;
            RemoveShapes(c);
            if (c.parkedFixtures is { Count: > 0 } kept)
            {
                if (wanted && rb is not null && ReferenceEquals(rb, c.parkedOn) && ReattachShapes(c, rb, kept)) continue;
                kept.Clear();
            }
            c.parkedOn = null;
            if (!wanted) continue;
            BuildShapes(c, rb);
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.body is not null && rb.massDirty) ApplyMass(rb);
        }
    }

    private void BuildShapes(Collider2D c, Rigidbody2D? rb)
    {
        var t = c.Transform;
        Body host;
        Vector2 origin;
        float angle;
        if (rb is not null)
        {
            host = rb.body!;
            PoseOnBody(c, rb, out origin, out angle);
            rb.massDirty = true;
        }
        else
        {
            var p = t.Position;
            host = _world.CreateBody(new AVec(p.X, p.Y), t.EulerAngles.Z * MathX.Deg2Rad, BodyType.Static);
            host.Tag = c;
            c.ownStaticBody = host;
            origin = Vector2.Zero;
            angle = 0f;
        }
        var scale = t.LossyScale;
        _shapeScratch.Clear();
        c.CreateShapes(_shapeScratch, origin, angle, new Vector2(scale.X, scale.Y));
        var mat = c.sharedMaterial;
        foreach (var shape in _shapeScratch)
        {
            var f = host.CreateFixture(shape);
            f.Tag = c;
            f.IsSensor = c.isTrigger;
            // No category: Aether's pair filter then turns down every pair before a contact exists.
            if (c.queriesOnly) f.CollisionCategories = Category.None;
            f.Friction = mat?.friction ?? PhysicsMaterial2D.DefaultFriction;
            f.Restitution = mat?.bounciness ?? 0f;
            c.fixtures.Add(f);
        }
        _shapeScratch.Clear();
        c.host = host;
        c.attachedTo = rb;
        c.builtScale = scale;
        c.syncedVersion = t.WorldVersion;
        c.shapeDirty = false;
    }

    /// <summary>Where a collider sits in its rigid body's frame, as its shapes are built there.</summary>
    private static void PoseOnBody(Collider2D c, Rigidbody2D rb, out Vector2 origin, out float angle)
    {
        var t = c.Transform;
        var rel = rb.Transform.InverseTransformPoint(t.Position);
        var rs = rb.Transform.LossyScale;
        origin = new Vector2(rel.X * rs.X, rel.Y * rs.Y);
        angle = MathX.DeltaAngle(rb.Transform.EulerAngles.Z, t.EulerAngles.Z) * MathX.Deg2Rad;
    }

    /// <summary>
    /// A pooled collider's kept fixtures back on its body, set up as <see cref="BuildShapes"/> sets
    /// up new ones. The shapes are placed again from the new pose: rounding in that placement
    /// differs from pose to pose, and a shape left where the last life built it would turn the
    /// ball differently from a new one. False when the shapes cannot be placed again in place.
    /// </summary>
    private static bool ReattachShapes(Collider2D c, Rigidbody2D rb, List<Fixture> kept)
    {
        PoseOnBody(c, rb, out var origin, out float angle);
        var lossy = c.Transform.LossyScale;
        if (!c.ReshapeKept(kept, origin, angle, new Vector2(lossy.X, lossy.Y))) return false;
        var host = rb.body!;
        var mat = c.sharedMaterial;
        for (int k = 0; k < kept.Count; k++)
        {
            var f = kept[k];
            f.IsSensor = c.isTrigger;
            f.CollisionCategories = c.queriesOnly ? Category.None : Category.Cat1;
            f.Friction = mat?.friction ?? PhysicsMaterial2D.DefaultFriction;
            f.Restitution = mat?.bounciness ?? 0f;
            host.Add(f);
            c.fixtures.Add(f);
        }
        kept.Clear();
        c.parkedOn = null;
        c.host = host;
        c.attachedTo = rb;
        c.builtScale = c.Transform.LossyScale;
        c.syncedVersion = c.Transform.WorldVersion;
        c.shapeDirty = false;
        rb.massDirty = true;
        return true;
    }

    private void RemoveShapes(Collider2D c)
    {
        if (c.ownStaticBody is not null)
        {
            _world.Remove(c.ownStaticBody);
            c.ownStaticBody = null;
        }
        else if (c.host is not null && c.host.World is not null)
        {
            foreach (var f in c.fixtures) c.host.Remove(f);
            if (c.attachedTo is not null) c.attachedTo.massDirty = true;
        }
        c.fixtures.Clear();
        c.host = null;
        c.attachedTo = null;
    }

    /// <summary>
    /// Sets the body's mass to the component's value whatever the shapes' area, keeping the
    /// inertia in proportion, by giving every shape the same density.
    /// </summary>
    internal void ApplyMass(Rigidbody2D rb)
    {
        var body = rb.body;
        if (body is null) return;
        rb.massDirty = false;
        if (body.BodyType != BodyType.Dynamic) return;
        float area = 0f;
        foreach (var f in body.FixtureList)
            if (!f.IsSensor) area += f.Shape.MassData.Area;
        if (area <= 0f) return;
        float density = rb.Mass / area;
        foreach (var f in body.FixtureList) f.Shape.Density = f.IsSensor ? 0f : density;
        body.ResetMassData();
    }

    // ---- contacts ----

    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb) return true;
        if (ca.GameObject.IsPendingDestroy || cb.GameObject.IsPendingDestroy) return true;

        if (fa.IsSensor || fb.IsSensor)
        {
            DeliverTrigger(ca, cb, enter: true);
            if (!cb.GameObject.IsPendingDestroy && !ca.GameObject.IsPendingDestroy) DeliverTrigger(cb, ca, enter: true);
            return true;
        }

        var va = Rigidbody2D.ToNumerics(fa.Body.LinearVelocity);
        var vb = Rigidbody2D.ToNumerics(fb.Body.LinearVelocity);
        contact.GetWorldManifold(out AVec normal, out FixedArray2<AVec> points);
        int count = Math.Min(contact.Manifold.PointCount, 2);
        var n = new Vector2(normal.X, normal.Y);

        Fill(_collisionA, cb, ca, vb - va, -n, count, ref points);
        Fill(_collisionB, ca, cb, va - vb, n, count, ref points);
        DeliverCollision(ca, _collisionA, enter: true);
        if (!cb.GameObject.IsPendingDestroy && !ca.GameObject.IsPendingDestroy) DeliverCollision(cb, _collisionB, enter: true);
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb) return;
        if (ca.IsDestroyed || cb.IsDestroyed || ca.GameObject.IsPendingDestroy || cb.GameObject.IsPendingDestroy) return;
        if (fa.IsSensor || fb.IsSensor)
        {
            DeliverTrigger(ca, cb, enter: false);
            DeliverTrigger(cb, ca, enter: false);
            return;
        }
        var va = fa.Body is null ? Vector2.Zero : Rigidbody2D.ToNumerics(fa.Body.LinearVelocity);
        var vb = fb.Body is null ? Vector2.Zero : Rigidbody2D.ToNumerics(fb.Body.LinearVelocity);
        FixedArray2<AVec> none = default;
        Fill(_collisionA, cb, ca, vb - va, Vector2.Zero, 0, ref none);
        Fill(_collisionB, ca, cb, va - vb, Vector2.Zero, 0, ref none);
        DeliverCollision(ca, _collisionA, enter: false);
        DeliverCollision(cb, _collisionB, enter: false);
    }

    private static void Fill(Collision2D c, Collider2D other, Collider2D own, Vector2 relative, Vector2 normal, int count, ref FixedArray2<AVec> points)
    {
        c.Collider = other;
        c.OtherCollider = own;
        c.RelativeVelocity = relative;
        c.ContactCount = count;
        for (int i = 0; i < count; i++) c.SetContact(i, new ContactPoint2D(new Vector2(points[i].X, points[i].Y), normal));
    }

    private enum Notice
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
    }

    private void DeliverCollision(Collider2D receiver, Collision2D collision, bool enter) =>
        Deliver(receiver, enter ? Notice.CollisionEnter : Notice.CollisionExit, collision, null);

    private void DeliverTrigger(Collider2D receiver, Collider2D other, bool enter) =>
        Deliver(receiver, enter ? Notice.TriggerEnter : Notice.TriggerExit, null, other);

    /// <summary>Sends to the receiver's object, and to its rigid body's object when that is another one.</summary>
    private void Deliver(Collider2D receiver, Notice notice, Collision2D? collision, Collider2D? other)
    {
        var go = receiver.GameObject;
        Send(go, notice, collision, other);
        var rbObject = receiver.attachedTo?.GameObject;
        if (rbObject is not null && !ReferenceEquals(rbObject, go)) Send(rbObject, notice, collision, other);
    }

    private void Send(GameObject go, Notice notice, Collision2D? collision, Collider2D? other)
    {
        var hook = notice switch
        {
            Notice.CollisionEnter => BehaviourHooks.CollisionEnter,
            Notice.CollisionExit => BehaviourHooks.CollisionExit,
            Notice.TriggerEnter => BehaviourHooks.TriggerEnter,
            _ => BehaviourHooks.TriggerExit,
        };
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            // Once marked for destruction an object hears nothing more, not even from this contact.
            if (go.IsPendingDestroy) return;
            if (list[i] is not Behaviour b || (b.hooks & hook) == 0 || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (notice)
                {
                    case Notice.CollisionEnter: b.OnCollisionEnter2D(collision!); break;
                    case Notice.CollisionExit: b.OnCollisionExit2D(collision!); break;
                    case Notice.TriggerEnter: b.OnTriggerEnter2D(other!); break;
                    default: b.OnTriggerExit2D(other!); break;
                }
            }
            catch (Exception e)
            {
                _runtime.Log.Exception(e);
            }
        }
    }

    // ---- queries: each fills the caller's buffer and returns how many it found ----

    public int OverlapPoint(Vector2 point, Collider2D[] results, int layerMask = Layers.DefaultRaycastLayers)
    {
        EnsureSynced();
        _queryPoint = new AVec(point.X, point.Y);
        _queryShape = null;
        var box = new AABB(new AVec(point.X - 0.001f, point.Y - 0.001f), new AVec(point.X + 0.001f, point.Y + 0.001f));
        return RunQuery(ref box, results, layerMask);
    }

    public int OverlapCircle(Vector2 center, float radius, Collider2D[] results, int layerMask = Layers.DefaultRaycastLayers)
    {
        EnsureSynced();
        _queryCircle.Radius = MathF.Max(radius, 0.0001f);
        _queryShape = _queryCircle;
        _queryTransform = new ATransform(new AVec(center.X, center.Y), 0f);
        var box = new AABB(new AVec(center.X - radius, center.Y - radius), new AVec(center.X + radius, center.Y + radius));
        return RunQuery(ref box, results, layerMask);
    }

    /// <summary>Colliders overlapping a box of the full size, turned by the angle in degrees about its centre.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angle, Collider2D[] results, int layerMask = Layers.DefaultRaycastLayers)
    {
        EnsureSynced();
        var key = (MathF.Abs(size.X), MathF.Abs(size.Y));
        if (!_queryBoxes.TryGetValue(key, out var shape))
        {
            shape = new PolygonShape(PolygonTools.CreateRectangle(MathF.Max(key.Item1 * 0.5f, 0.0001f), MathF.Max(key.Item2 * 0.5f, 0.0001f)), 1f);
            _queryBoxes[key] = shape;
        }
        _queryShape = shape;
        _queryTransform = new ATransform(new AVec(center.X, center.Y), angle * MathX.Deg2Rad);
        float r = 0.5f * MathF.Sqrt(size.X * size.X + size.Y * size.Y);
        var box = new AABB(new AVec(center.X - r, center.Y - r), new AVec(center.X + r, center.Y + r));
        return RunQuery(ref box, results, layerMask);
    }

    /// <summary>
    /// What a ray from an orthographic camera through a world point meets: the colliders under
    /// the point, nearest to the camera (smallest z) first.
    /// </summary>
    public int GetRayIntersectionAll(Vector2 worldPoint, Collider2D[] results, int layerMask = Layers.DefaultRaycastLayers)
    {
        int n = OverlapPoint(worldPoint, results, layerMask);
        for (int i = 1; i < n; i++)
        {
            var c = results[i];
            float z = c.Transform.Position.Z;
            int j = i - 1;
            while (j >= 0 && results[j].Transform.Position.Z > z)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = c;
        }
        return n;
    }

    /// <summary>
    /// Whether the query shape touches the fixture's shape. Built on the manifold functions
    /// because Aether's general overlap test allocates a vertex array per call.
    /// </summary>
    private bool Overlaps(Shape shape, ref ATransform xf)
    {
        var m = new Manifold();
        switch (shape)
        {
            case ChainShape chain:
                for (int i = 0; i < chain.ChildCount; i++)
                {
                    _queryEdge.Vertex1 = chain.Vertices[i];
                    _queryEdge.Vertex2 = chain.Vertices[i + 1];
                    if (Overlaps(_queryEdge, ref xf)) return true;
                }
                return false;
            case CircleShape circle when _queryShape is CircleShape q:
                Collision.CollideCircles(ref m, q, ref _queryTransform, circle, ref xf);
                break;
            case CircleShape circle when _queryShape is PolygonShape q:
                Collision.CollidePolygonAndCircle(ref m, q, ref _queryTransform, circle, ref xf);
                break;
            case PolygonShape poly when _queryShape is CircleShape q:
                Collision.CollidePolygonAndCircle(ref m, poly, ref xf, q, ref _queryTransform);
                break;
            case PolygonShape poly when _queryShape is PolygonShape q:
                Collision.CollidePolygons(ref m, q, ref _queryTransform, poly, ref xf);
                break;
            case EdgeShape edge when _queryShape is CircleShape q:
                Collision.CollideEdgeAndCircle(ref m, edge, ref xf, q, ref _queryTransform);
                break;
            case EdgeShape edge when _queryShape is PolygonShape q:
                Collision.CollideEdgeAndPolygon(ref m, edge, ref xf, q, ref _queryTransform);
                break;
        }
        return m.PointCount > 0;
    }

    private int RunQuery(ref AABB box, Collider2D[] results, int layerMask)
    {
        _queryResults = results;
        _queryCount = 0;
        _queryMask = layerMask;
        _world.QueryAABB(_queryCallback, ref box);
        _queryResults = null;
        return _queryCount;
    }

    private bool QueryFixture(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D c) return true;
        if ((_queryMask & (1 << c.GameObject.Layer)) == 0) return true;
        for (int i = 0; i < _queryCount; i++)
            if (ReferenceEquals(_queryResults![i], c)) return true;
        bool hit;
        if (_queryShape is null)
        {
            hit = fixture.TestPoint(ref _queryPoint);
        }
        else
        {
            fixture.Body.GetTransform(out ATransform xf);
            hit = Overlaps(fixture.Shape, ref xf);
        }
        if (!hit) return true;
        _queryResults![_queryCount++] = c;
        return _queryCount < _queryResults.Length;
    }
}
