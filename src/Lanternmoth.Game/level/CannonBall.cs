using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Animation;

namespace Lanternmoth.Game;

/// <summary>
/// The game's rules for one ball on top of its physics: it bounces off walls by mirroring its
/// velocity, ends in the bucket, at a boundary, on a saw or after standing still too long, and
/// is swallowed by portals. Everything the level learns from a ball goes through the channels.
/// </summary>
/// <remarks>
/// A ball ends once: the engine stops notifying an object marked for destruction, and the
/// standstill check skips a ball that a contact already ended in this frame.
/// </remarks>
public sealed class CannonBall : Behaviour
{
    private const float StillSpeed = 0.1f;
    private const float StillDistance = 0.01f;
    private const float ZeroSpeed = 0.00001f;

    public GameEvent? candyFill;
    public GameEvent? portalHit;
    public GameEvent? ballsDestroyed;
    public GameEvent? ballHitSaw;
    public Prefab? destroyEffect;
    public SpriteRenderer? sprite;
    public Rigidbody2D? rb;

    /// <summary>Seconds standing still, summed in double like game time so the threshold is met on the same frame at any rate.</summary>
    public double idleTime;
    public float idleThreshold = 5f;
    public Vector2 lastPosition;

    /// <summary>
    /// Takes the body at creation, not at start: a ball made inside a physics step (a portal's
    /// replacement) can meet a wall in a later step of the same frame, before its Start runs,
    /// and must bounce there too.
    /// </summary>
    protected override void Awake() => rb = GetComponent<Rigidbody2D>();

    protected override void Start()
    {
        // A template without a body gets one from the cannon after creation.
        if (rb == null) rb = GetComponent<Rigidbody2D>();
        if (rb == null)
        {
            Log.Error($"CannonBall on '{GameObject.Name}' has no rigid body; it never times out.");
            return;
        }
        lastPosition = rb.Position;
    }

    protected override void Update()
    {
        if (rb == null || GameObject.IsPendingDestroy) return;
        var position = rb.Position;
        bool still = rb.Velocity.Length() < StillSpeed && Vector2.Distance(lastPosition, position) < StillDistance;
        idleTime = still ? idleTime + Time.DeltaTimeAsDouble : 0.0;
        lastPosition = position;
        // "More than" the threshold, within the engine's wait tolerance either way of the sum's rounding.
        if (idleTime > idleThreshold + GameTime.WaitTolerance) End();
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag("Wall"))
        {
            if (rb != null && collision.ContactCount > 0) rb.Velocity = Mirror(rb.Velocity, collision.GetContact(0).Normal);
        }
        else if (other.CompareTag("Bucket"))
        {
            candyFill?.Raise();
            End();
        }
        else if (other.CompareTag("Boundary"))
        {
            End();
        }
        else if (other.CompareTag("Saw"))
        {
            if (sprite != null) sprite.Enabled = false;
            if (destroyEffect != null && collision.ContactCount > 0)
            {
                var point = collision.GetContact(0).Point;
                Instantiate(destroyEffect, new Vector3(point.X, point.Y, 0f), Quaternion.Identity);
            }
            ballHitSaw?.Raise();
            End();
        }
        else if (other.CompareTag("Portal"))
        {
            // The portal's exit makes a replacement ball, whose own end is the one counted.
            Destroy(GameObject);
            portalHit?.Raise();
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Wall")) return;
        var animator = other.GetComponent<Animator>();
        if (animator == null)
        {
            Log.Warning($"Wall trigger '{other.GameObject.Name}' has no animator to play its touch.");
            return;
        }
        animator.SetTrigger("BallTouch");
    }

    /// <summary>The velocity mirrored about the normal, keeping its speed; a ball at rest stays at rest.</summary>
    public static Vector2 Mirror(Vector2 velocity, Vector2 normal)
    {
        float speed = velocity.Length();
        var d = speed <= ZeroSpeed ? Vector2.Zero : velocity / speed;
        return (d - 2f * Vector2.Dot(d, normal) * normal) * speed;
    }

    /// <summary>The destroy takes effect at the end of the frame, so the raise still runs with the ball in place.</summary>
    private void End()
    {
        Destroy(GameObject);
        ballsDestroyed?.Raise();
    }
}
