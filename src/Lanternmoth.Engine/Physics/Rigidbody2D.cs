using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Lanternmoth.Engine;

/// <summary>
/// A body under physics. Mass is 1 whatever the collider's size; rotation and angular velocity
/// are in degrees. Values set before the first physics step are kept and handed to the body
/// when it is built.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public const float DefaultAngularDamping = 0.05f;

    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _linearDamping;
    private float _angularDamping = DefaultAngularDamping;
    private bool _freezeRotation;

    public float gravityScale = 1f;

    internal Body? body;
    internal int syncedVersion = int.MinValue;
    internal Vector2 pendingForce;
    internal Vector2? moveTarget;
    internal float? rotateTarget;
    internal Vector2 previousPosition;
    internal float previousRotation;
    internal bool hasPreviousPose;
    internal bool massDirty = true;

    internal PhysicsWorld2D World => Runtime.Physics;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (body is not null) World.Defer(() => { if (body is not null) { body.BodyType = ToAether(value); massDirty = true; World.ApplyMass(this); } });
        }
    }

    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value <= 0f ? 0.0001f : value;
            massDirty = true;
            if (body is not null) World.Defer(() => World.ApplyMass(this));
        }
    }

    public Vector2 Velocity
    {
        get => body is null ? _velocity : ToNumerics(body.LinearVelocity);
        set
        {
            _velocity = value;
            if (body is not null) body.LinearVelocity = ToAether(value);
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => body is null ? _angularVelocity : body.AngularVelocity * MathX.Rad2Deg;
        set
        {
            _angularVelocity = value;
            if (body is not null) body.AngularVelocity = value * MathX.Deg2Rad;
        }
    }

    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = value; if (body is not null) body.LinearDamping = value; }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = value; if (body is not null) body.AngularDamping = value; }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; if (body is not null) body.FixedRotation = value; }
    }

    /// <summary>World position of the body (the transform's x, y).</summary>
    public Vector2 Position
    {
        get => body is null ? new Vector2(Transform.Position.X, Transform.Position.Y) : ToNumerics(body.Position);
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value, p.Z);
        }
    }

    /// <summary>World angle in degrees.</summary>
    public float Rotation
    {
        get => body is null ? Transform.EulerAngles.Z : body.Rotation * MathX.Rad2Deg;
        set => Transform.Rotation = MathX.FromZ(value);
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force)
        {
            pendingForce += force;
            return;
        }
        var dv = force / _mass;
        if (body is null) _velocity += dv;
        else body.LinearVelocity += ToAether(dv);
    }

    public void AddTorque(float torque)
    {
        if (body is not null && _bodyType == RigidbodyType2D.Dynamic) body.ApplyTorque(torque);
    }

    /// <summary>Moves a kinematic body to the point during the next step, sweeping what it meets; others teleport.</summary>
    public void MovePosition(Vector2 position)
    {
        if (_bodyType == RigidbodyType2D.Kinematic) moveTarget = position;
        else Position = position;
    }

    /// <summary>Turns a kinematic body to the angle (degrees) during the next step; others are set at once.</summary>
    public void MoveRotation(float degrees)
    {
        if (_bodyType == RigidbodyType2D.Kinematic) rotateTarget = degrees;
        else Rotation = degrees;
    }

    /// <summary>The pose between the last two physics states, for drawing: alpha 0 is the older one.</summary>
    public (Vector2 Position, float Rotation) InterpolatedPose(float alpha)
    {
        var p = Position;
        var r = Rotation;
        if (!hasPreviousPose || body is null || _bodyType == RigidbodyType2D.Static) return (p, r);
        return (Vector2.Lerp(previousPosition, p, alpha), previousRotation + MathX.DeltaAngle(previousRotation, r) * alpha);
    }

    internal Vector2 StoredVelocity => _velocity;
    internal float StoredAngularVelocity => _angularVelocity;

    internal override void OnAttached() => World.Register(this);

    internal override void OnRemoved() => World.Unregister(this);

    /// <summary>
    /// While the object waits in a pool, its Aether body, out of the world and kept for the next
    /// life; <see cref="body"/> is null meanwhile, as for a body not yet built.
    /// </summary>
    internal Body? parkedBody;

    internal override void OnRetired() => World.Park(this);

    internal override void OnRevived() => World.Unpark(this);

    internal override bool ReuseFrom(Component snapshot)
    {
        var s = (Rigidbody2D)snapshot;
        _bodyType = s._bodyType;
        _mass = s._mass;
        _velocity = s._velocity;
        _angularVelocity = s._angularVelocity;
        _linearDamping = s._linearDamping;
        _angularDamping = s._angularDamping;
        _freezeRotation = s._freezeRotation;
        gravityScale = s.gravityScale;
        syncedVersion = int.MinValue;
        pendingForce = Vector2.Zero;
        moveTarget = null;
        rotateTarget = null;
        previousPosition = Vector2.Zero;
        previousRotation = 0f;
        hasPreviousPose = false;
        massDirty = true;
        return true;
    }

    internal override void OnActivityChanged(bool active) => World.MarkBodyActivity(this);

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    internal static AVec ToAether(Vector2 v) => new(v.X, v.Y);

    internal static Vector2 ToNumerics(AVec v) => new(v.X, v.Y);
}
