namespace Lanternmoth.Engine;

/// <summary>Surface of a collider. Touching pairs mix friction geometrically and take the larger bounciness.</summary>
public sealed class PhysicsMaterial2D
{
    public const float DefaultFriction = 0.4f;

    public float friction = DefaultFriction;
    public float bounciness;

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(float friction, float bounciness)
    {
        this.friction = friction;
        this.bounciness = bounciness;
    }
}
