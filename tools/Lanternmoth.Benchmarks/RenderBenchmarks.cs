using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lanternmoth.Desktop;
using Lanternmoth.Desktop.Rendering;
using Lanternmoth.Engine;
using Lanternmoth.Game;
using Lanternmoth.Host;
using Raylib_cs;

namespace Lanternmoth.Benchmarks;

/// <summary>
/// One rendered frame of the window's demo scene with 300 balls in flight, in a hidden
/// 540 × 960 window without vsync: the draw alone, and a whole frame with the runtime's step.
/// Needs a display (run under xvfb-run). In process, because the GL context belongs to the
/// thread that made it and setup, iterations and cleanup all run on one thread here.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class RenderBenchmarks
{
    private const int Balls = 300;
    private const int Width = 540, Height = 960;
    private Runtime _runtime = null!;
    private SceneRenderer _renderer = null!;

    [GlobalSetup]
    public void Setup()
    {
        var root = ContentRoot();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "Lanternmoth benchmark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window: run the benchmark under a display (xvfb-run).");

        var content = GameContent.Open(root);
        if (content.Errors.Count > 0) throw new InvalidOperationException(string.Join("\n", content.Errors));
        _runtime = content.CreateRuntime(new NoInputSource(), null, 1);
        var library = SpriteLibrary.Of(_runtime)!;
        _runtime.Screen.Width = Width;
        _runtime.Screen.Height = Height;
        if (!_runtime.Scenes.LoadImmediately("WindowDemo")) throw new InvalidOperationException("WindowDemo does not load.");
        foreach (var dropper in _runtime.FindAll<BallDropper>()) dropper.Enabled = false;
        // A floor and two sides just off screen keep all the balls in view for every iteration.
        Wall(new Vector2(0f, -9.9f), new Vector2(12f, 0.4f));
        Wall(new Vector2(-5.6f, 0f), new Vector2(0.4f, 20f));
        Wall(new Vector2(5.6f, 0f), new Vector2(0.4f, 20f));

        // The balls fill the play field in rows, each with a push, so they are all moving.
        string[] kinds = { "WindowDemoBallPink", "WindowDemoBallAmber", "WindowDemoBallMint" };
        for (int i = 0; i < Balls; i++)
        {
            var prefab = content.Loader.LoadPrefab(kinds[i % kinds.Length], out var error) ?? throw new InvalidOperationException(error);
            var at = new Vector3(-4.6f + (i % 20) * 0.48f, -1.5f + (i / 20) * 0.5f, 0f);
            var ball = prefab.Instantiate(_runtime, at, Quaternion.Identity);
            ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(((i * 7) % 11) - 5f, 2f);
        }
        _runtime.StepFrames(30);
        _renderer = new SceneRenderer(library, root, line => throw new InvalidOperationException(line));
        // Warm up: the atlas, the fonts at the sizes on screen, the particle sprites.
        for (int i = 0; i < 10; i++) DrawFrame();
    }

    private void Wall(Vector2 at, Vector2 size)
    {
        var go = _runtime.CreateObject("Bound");
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<BoxCollider2D>().size = size;
    }

    [Benchmark]
    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        _renderer.Draw(_runtime, Width, Height);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void StepAndDrawFrame()
    {
        _runtime.Step(1.0 / 60.0);
        DrawFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        Raylib.CloseWindow();
    }

    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanternmoth.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("Lanternmoth.slnx was not found above the benchmark's folder.");
    }
}
