using BenchmarkDotNet.Attributes;
using Lanternmoth.Engine;

namespace Lanternmoth.Benchmarks;

/// <summary>
/// The UI's share of a level frame, HUD and hidden panels included, with nothing moving: the
/// frame's UI pass as the runtime runs it, and a full layout forced every time.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private LevelScene _scene = null!;
    private UiSystem _ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = LevelScene.Open(LevelScene.ContentRoot(), LevelScene.DefaultLevel, 0);
        _ui = UiSystem.For(_scene.Runtime);
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void FramePass() => _ui.Advance(1f / 60f, 1f / 60f);

    [Benchmark]
    public void FullLayout() => _ui.Layout();
}
