using BenchmarkDotNet.Attributes;
using Lanternmoth.Desktop.Rendering;
using Lanternmoth.Desktop.Window;
using Lanternmoth.Engine;
using Lanternmoth.Host;
using Raylib_cs;

namespace Lanternmoth.Benchmarks;

/// <summary>
/// A shipped level drawn in a hidden 540 × 960 window without vsync, HUD and all: with no ball
/// (the draw floor the game pays every frame), and with the cannon firing and 300 more balls;
/// the draw alone and the whole frame with the runtime's step. The floor under both is an empty
/// frame, a clear and nothing else. <see cref="PipelinedFrame"/> is the window's own frame: the
/// step on the stepping thread while the frame drawn before is shown, then the new state drawn;
/// <see cref="StepAndDrawFrame"/> is the same work in line, one part after the other. Needs a
/// display (run under xvfb-run); in process, because the GL context belongs to the thread that
/// made it.
/// </summary>
[MemoryDiagnoser]
[InProcess]
[Config(typeof(PercentileConfig))]
public class LevelDrawBenchmarks
{
    private const int Width = 540, Height = 960;
    private LevelScene _scene = null!;
    private SceneRenderer _renderer = null!;
    private SteppingThread _stepper = null!;
    private bool _drawn;

    /// <summary>
    /// No ball, the 300 of the frame budget, and the crowds around where the frame rate gives out:
    /// 1,000 fills the field, past that it is a crushed pile.
    /// </summary>
    [Params(0, 300, 1000, 1200, 1500)]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var root = LevelScene.ContentRoot();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "Lanternmoth benchmark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window: run the benchmark under a display (xvfb-run).");
        _scene = LevelScene.Open(root, LevelScene.DefaultLevel, Balls, Width, Height);
        var library = SpriteLibrary.Of(_scene.Runtime)!;
        _renderer = new SceneRenderer(library, root, line => throw new InvalidOperationException(line));
        var scene = _scene;
        _stepper = new SteppingThread(_ => scene.Frame());
        // Warm up: the atlas, the fonts at the sizes on screen, the particle sprites.
        for (int i = 0; i < 20; i++) StepAndDrawFrame();
        Console.WriteLine($"// {Balls} balls asked for: {_scene.InPlay} in play");
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        _renderer.Draw(_scene.Runtime, Width, Height);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void StepAndDrawFrame()
    {
        _scene.Frame();
        DrawFrame();
    }

    [Benchmark]
    public void PipelinedFrame()
    {
        _stepper.Begin(HeadlessHost.FrameTime);
        if (_drawn) Raylib.EndDrawing();
        _stepper.End();
        Raylib.BeginDrawing();
        _renderer.Draw(_scene.Runtime, Width, Height);
        Rlgl.DrawRenderBatchActive();
        _drawn = true;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_drawn) Raylib.EndDrawing();
        _drawn = false;
        _stepper.Dispose();
        _renderer.Dispose();
        _scene.Dispose();
        Raylib.CloseWindow();
    }
}
