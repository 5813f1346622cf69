using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// A pad that kicks every body that hits it off along the mirror of its hit, always with the
/// same impulse: the incoming speed is discarded, so a body of mass m leaves at
/// <see cref="bounceForce"/> / m however fast it came.
/// </summary>
/// <remarks>
/// The engine reports a contact before its solver resolves it, so the velocity set here is the
/// one the body leaves with; the solver sees it separating and adds nothing.
/// </remarks>
public sealed class CustomBounce : Behaviour
{
    private const float ZeroLength = 0.00001f;

    /// <summary>Impulse units.</summary>
    public float bounceForce = 10f;

    /// <summary>Raised at each kick, for the level's sound. May be empty.</summary>
    public GameEvent? bounced;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var body = collision.GameObject.GetComponent<Rigidbody2D>();
        if (body == null || collision.ContactCount == 0) return;
        var n = collision.GetContact(0).Normal;
        var dir = KickDirection(collision.RelativeVelocity, n);
        body.Velocity = Vector2.Zero;
        body.AddForce(dir * bounceForce, ForceMode2D.Impulse);
        bounced?.Raise();
    }

    /// <summary>The unit mirror of <paramref name="velocity"/> about <paramref name="normal"/>; zero for a (nearly) zero mirror.</summary>
    public static Vector2 KickDirection(Vector2 velocity, Vector2 normal)
    {
        var r = velocity - 2f * Vector2.Dot(velocity, normal) * normal;
        float length = r.Length();
        return length <= ZeroLength ? Vector2.Zero : r / length;
    }
}
