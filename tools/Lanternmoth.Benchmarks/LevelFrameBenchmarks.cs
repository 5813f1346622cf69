using System.Reflection;
using BenchmarkDotNet.Attributes;
using Lanternmoth.Engine;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Lanternmoth.Benchmarks;

/// <summary>
/// One headless frame of a shipped level with the cannon firing and 300 more balls in play, the
/// whole HUD laid out, against its floor: the same bodies, shapes and velocities copied into a
/// bare Aether world and stepped on the same clock (0.02 s steps under 1/60 s frames), with
/// nothing of ours around them. The copy starts again from the level's snapshot every half
/// second, so its balls fly where the level's do instead of piling up where the level ends them.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PercentileConfig))]
public class LevelFrameBenchmarks
{
    private const int Balls = 300;
    private const int RestartFrames = 30;
    private LevelScene _scene = null!;
    private World _bare = null!;
    private Body[] _bareBodies = [];
    private (AVec Position, float Angle, AVec Velocity, float Spin)[] _snapshot = [];
    private SolverIterations _iterations;
    private double _time, _stepped;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _scene = LevelScene.Open(LevelScene.ContentRoot(), LevelScene.DefaultLevel, Balls);
        var world = (World)typeof(PhysicsWorld2D).GetField("_world", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(_scene.Runtime.Physics)!;
        _bare = new World(new AVec(0f, -9.81f));
        _iterations = new SolverIterations
        {
            VelocityIterations = PhysicsWorld2D.VelocityIterations,
            PositionIterations = PhysicsWorld2D.PositionIterations,
            TOIVelocityIterations = PhysicsWorld2D.VelocityIterations,
            TOIPositionIterations = 20,
        };
        var bodies = new List<Body>();
        var snapshot = new List<(AVec, float, AVec, float)>();
        foreach (var body in world.BodyList)
        {
            if (!body.Enabled) continue;
            var copy = _bare.CreateBody(body.Position, body.Rotation, body.BodyType);
            foreach (var f in body.FixtureList)
            {
                var cf = copy.CreateFixture(f.Shape.Clone());
                cf.IsSensor = f.IsSensor;
                cf.Friction = f.Friction;
                cf.Restitution = f.Restitution;
                cf.CollisionCategories = f.CollisionCategories;
                cf.CollidesWith = f.CollidesWith;
            }
            copy.LinearVelocity = body.LinearVelocity;
            copy.AngularVelocity = body.AngularVelocity;
            copy.FixedRotation = body.FixedRotation;
            copy.AngularDamping = body.AngularDamping;
            bodies.Add(copy);
            snapshot.Add((body.Position, body.Rotation, body.LinearVelocity, body.AngularVelocity));
        }
        _bareBodies = bodies.ToArray();
        _snapshot = snapshot.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark(Baseline = true)]
    public void BareAetherFrame()
    {
        if (++_frames % RestartFrames == 0)
        {
            for (int i = 0; i < _bareBodies.Length; i++)
            {
                var (p, a, v, w) = _snapshot[i];
                _bareBodies[i].SetTransform(p, a);
                _bareBodies[i].LinearVelocity = v;
                _bareBodies[i].AngularVelocity = w;
                _bareBodies[i].Awake = true;
            }
        }
        _time += 1.0 / 60.0;
        while (_stepped + 0.02 <= _time + 1e-9)
        {
            _bare.Step(0.02f, ref _iterations);
            _stepped += 0.02;
        }
    }

    [Benchmark]
    public void LevelFrame() => _scene.Frame();

    /// <summary>Ten seconds of play in one go: its allocated bytes are a whole 600 frames' worth.</summary>
    [Benchmark(OperationsPerInvoke = 1)]
    public void Level600Frames()
    {
        for (int i = 0; i < 600; i++) _scene.Frame();
    }
}
