using System.Numerics;

namespace Lanternmoth.Engine;

/// <summary>
/// What a collider learns when a contact begins or ends. The normal points from the other
/// collider towards the receiver; the relative velocity is the other body's velocity minus the
/// receiver's, taken when the contact began. The runtime reuses one instance per side: read it
/// inside the notification, do not keep it.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] _contacts = new ContactPoint2D[2];

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>The receiver's own collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    public Vector2 RelativeVelocity { get; internal set; }

    public int ContactCount { get; internal set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    internal void SetContact(int index, ContactPoint2D c) => _contacts[index] = c;
}
