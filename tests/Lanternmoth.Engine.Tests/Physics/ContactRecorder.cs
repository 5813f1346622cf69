/*
 * A test component that stores each contact callback in a list, for a test to read after stepping.
 * The flags and onEnter are set beforehand and decide what the component does inside the callback,
 * which is where game code would react.
 */
using System.Numerics;

namespace Lanternmoth.Engine.Tests.Physics;

/// <summary>Records what contact notifications reach it, and can act on them like game code does.</summary>
public sealed class ContactRecorder : Behaviour
{
    public readonly List<(string Other, Vector2 Normal, Vector2 Relative, Vector2 OwnVelocity)> enters = new();
    public readonly List<string> exits = new();
    public readonly List<string> triggers = new();
    public bool mirrorVelocity;
    public bool destroySelfOnContact;
    public Action<Collision2D>? onEnter;

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        var rb = GetComponent<Rigidbody2D>();
        // An object without a Rigidbody2D, such as a fixture wall, records zero. The value is read
        // before mirroring changes it, so the entry holds the velocity on arrival.
        var own = rb?.Velocity ?? Vector2.Zero;
        var n = collision.GetContact(0).Normal;
        // The entry is added before any reaction, so it survives the object destroying itself.
        enters.Add((collision.GameObject.Name, n, collision.RelativeVelocity, own));
        if (mirrorVelocity && rb is not null) rb.Velocity = Vector2.Reflect(own, n);
        if (destroySelfOnContact) Destroy(GameObject);
        onEnter?.Invoke(collision);
    }

    protected internal override void OnCollisionExit2D(Collision2D collision) => exits.Add(collision.GameObject.Name);

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        triggers.Add(other.GameObject.Name);
        if (destroySelfOnContact) Destroy(GameObject);
    }
}
