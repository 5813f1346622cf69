using BenchmarkDotNet.Attributes;
using Lanternmoth.Engine;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Lanternmoth.Benchmarks;

/// <summary>
/// A headless frame with 200, 500 or 1,000 bouncing balls (one fixed step per frame) against the
/// same scene stepped on a bare physics world, to see what the runtime adds on top of the physics.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Runtime _runtime = null!;
    private World _bare = null!;
    private SolverIterations _iterations;

    /// <summary>
    /// Aether's continuous collision allocates per step and costs most of the step; the game
    /// runs with it off. Measured both ways to show why. Each value runs in its own process,
    /// and the setting is applied after the runtime's physics type has set its own.
    /// </summary>
    [Params(true, false)]
    public bool ContinuousPhysics { get; set; }

    [Params(200, 500, 1000)]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BallBoxScene.Build(Balls);
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = ContinuousPhysics;
        _runtime.StepFrames(100, 0.02);

        _bare = new World(new AVec(0, -9.81f));
        _iterations = new SolverIterations { VelocityIterations = 8, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20 };
        BareWall(new AVec(0, -BallBoxScene.HalfHeight), 2 * BallBoxScene.HalfWidth + 1, 1);
        BareWall(new AVec(0, BallBoxScene.HalfHeight), 2 * BallBoxScene.HalfWidth + 1, 1);
        BareWall(new AVec(-BallBoxScene.HalfWidth, 0), 1, 2 * BallBoxScene.HalfHeight + 1);
        BareWall(new AVec(BallBoxScene.HalfWidth, 0), 1, 2 * BallBoxScene.HalfHeight + 1);
        for (int i = 0; i < Balls; i++)
        {
            var p = BallBoxScene.BallStart(i, Balls);
            var v = BallBoxScene.BallVelocity(i);
            var body = _bare.CreateBody(new AVec(p.X, p.Y), 0f, BodyType.Dynamic);
            var f = body.CreateFixture(new CircleShape(BallBoxScene.Radius, 1f));
            f.Restitution = 1f;
            f.Friction = 0f;
            body.LinearVelocity = new AVec(v.X, v.Y);
        }
        for (int i = 0; i < 100; i++) _bare.Step(0.02f, ref _iterations);
    }

    private void BareWall(AVec at, float w, float h)
    {
        var body = _bare.CreateBody(at, 0f, BodyType.Static);
        var f = body.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(w / 2, h / 2), 1f));
        f.Restitution = 1f;
        f.Friction = 0f;
    }

    [Benchmark(Baseline = true)]
    public void BareWorldStep() => _bare.Step(0.02f, ref _iterations);

    [Benchmark]
    public void RuntimeFrame() => _runtime.Step(0.02);
}
