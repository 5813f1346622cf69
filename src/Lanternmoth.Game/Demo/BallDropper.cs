using System.Numerics;
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// Engine demo: drops balls from its own position every few frames, a little to either side,
/// until it has dropped <see cref="maxBalls"/>, then reports once when they have all settled.
/// </summary>
public sealed class BallDropper : Behaviour
{
    public Prefab? ball;
    public int maxBalls = 12;
    public int framesBetweenBalls = 10;

    /// <summary>Balls start up to this far left or right of the dropper, from the runtime's seeded random.</summary>
    public float spread = 1.5f;

    /// <summary>A ball slower than this (world units per second) counts as still.</summary>
    public float restSpeed = 0.05f;

    /// <summary>How many frames in a row every ball must be still before they count as at rest.</summary>
    public int restFrames = 30;

    private readonly List<Rigidbody2D> _balls = new();
    private int _framesUntilNext;
    private int _stillFrames;
    private bool _reportedRest;

    protected override void Update()
    {
        if (_balls.Count < maxBalls)
        {
            if (--_framesUntilNext <= 0) Drop();
            return;
        }
        if (_reportedRest) return;
        _stillFrames = AllStill() ? _stillFrames + 1 : 0;
        if (_stillFrames < restFrames) return;
        _reportedRest = true;
        Log.Info($"Balls at rest: {_balls.Count}");
    }

    private void Drop()
    {
        _framesUntilNext = framesBetweenBalls;
        if (ball is null)
        {
            Log.Error("BallDropper has no ball prefab.");
            Enabled = false;
            return;
        }
        float x = ((float)Runtime.Random.NextDouble() * 2f - 1f) * spread;
        var go = Instantiate(ball, Transform.Position + new Vector3(x, 0f, 0f), Quaternion.Identity);
        var body = go.GetComponent<Rigidbody2D>();
        if (body is null)
        {
            Log.Error($"The ball prefab '{ball.Name}' has no Rigidbody2D.");
            Enabled = false;
            return;
        }
        _balls.Add(body);
        Log.Info($"Spawned ball {_balls.Count}");
    }

    private bool AllStill()
    {
        float limit = restSpeed * restSpeed;
        for (int i = 0; i < _balls.Count; i++)
            if (_balls[i].Velocity.LengthSquared() > limit) return false;
        return true;
    }
}
