/*
 * Keeps a list of live balls that Update prunes, then fires from a clock that gains each frame's
 * time. Fire works out the aim and speed and leaves building the ball to Spawn, which adds it to
 * the list. The maxBalls limit is checked in Update alone, so a direct call to Fire or Spawn goes
 * past it.
 */
using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Particles;

namespace Lanternmoth.Desktop.Window.Demo;

/// <summary>Fires candy balls from the cannon's muzzle at a steady rate, and clears those that leave the screen.</summary>
public sealed class DemoBallSpawner : Behaviour
{
    public static readonly string[] BallSprites = { "ball_pink", "ball_amber", "ball_mint", "ball_sky", "ball_lilac" };

    public float interval = 0.16f;
    public float speed = 7.5f;
    public int maxBalls = 45;
    public float ballRadius = 0.22f;
    public Transform? muzzle;
    public ParticleSystem? flash;

    private readonly List<GameObject> _balls = new();
    private float _clock;
    private int _next;
    private PhysicsMaterial2D? _bouncy;

    public IReadOnlyList<GameObject> Balls => _balls;

    protected override void Update()
    {
        // Backwards, so RemoveAt doesn't shift entries still to be visited.
        for (int i = _balls.Count - 1; i >= 0; i--)
        {
            var b = _balls[i];
            // The saw and the bucket destroy balls without telling this list, so those are dropped
            // here.
            if (b == null) { _balls.RemoveAt(i); continue; }
            if (b.Transform.Position.Y < -11f || MathF.Abs(b.Transform.Position.X) > 8f)
            {
                Destroy(b);
                _balls.RemoveAt(i);
            }
        }
        _clock += Time.DeltaTime;
        // A slow frame fires several: 0.4 s at 0.16 gives two and keeps 0.08. Time is spent even
        // at the limit, so no burst builds up. interval must be above zero or the loop won't end.
        while (_clock >= interval)
        {
            _clock -= interval;
            if (_balls.Count < maxBalls) Fire();
        }
    }

    /// <summary>Fires one ball now, a little off the aim so the stream spreads.</summary>
    public GameObject Fire()
    {
        var from = muzzle ?? Transform;
        var p = from.Position;
        // Up to 5 degrees either side of the muzzle's angle.
        float angle = from.EulerAngles.Z + (float)(Runtime.Random.NextDouble() - 0.5) * 10f;
        var dir = new Vector2(MathF.Cos(angle * MathX.Deg2Rad), MathF.Sin(angle * MathX.Deg2Rad));
        flash?.Play();
        return Spawn(new Vector2(p.X, p.Y), dir * speed * (0.9f + 0.2f * (float)Runtime.Random.NextDouble()));
    }

    public GameObject Spawn(Vector2 position, Vector2 velocity)
    {
        _bouncy ??= new PhysicsMaterial2D(0.2f, 0.45f);
        var go = Runtime.CreateObject("Ball");
        go.Tag = "Ball";
        go.Transform.Position = new Vector3(position, 0f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = SpriteLibrary.Of(Runtime)?.Find(BallSprites[_next++ % BallSprites.Length]);
        sr.sortingOrder = 10;
        var col = go.AddComponent<CircleCollider2D>();
        col.radius = ballRadius;
        col.sharedMaterial = _bouncy;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Velocity = velocity;
        _balls.Add(go);
        return go;
    }
}
