using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Lanternmoth.Host;
using Lanternmoth.LevelChecker;

namespace Lanternmoth.Benchmarks;

/// <summary>
/// Each shipped level played headless from its solution file to its last frame, as the level
/// checker plays it: the time of the frames only, the load and the posing done beforehand.
/// Simulated seconds over this time is how many times faster than real time the level plays.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 8, invocationCount: 1)]
public class LevelPlayBenchmarks
{
    private GameContent _content = null!;
    private SolutionFile _solution = null!;
    private LevelRig? _rig;

    [Params("Level01", "Level02", "Level03", "Level04", "Level05", "Level06", "Level07", "Level08", "Level09", "Level10")]
    public string Level { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _content = GameContent.Open(LevelScene.ContentRoot());
        _solution = SolutionFile.Parse(_content.Files.ReadText(SolutionFile.PathOf(Level)) ?? "", Level, out var error)
            ?? throw new InvalidOperationException(error);
    }

    [IterationSetup]
    public void Load()
    {
        _rig = LevelRig.Load(_content, Level, _solution.Input, 0, out var error) ?? throw new InvalidOperationException(error);
        foreach (var pose in _solution.Pieces)
            MovablePiece.On(_rig.Find(pose.Path)!)!.Place(pose);
    }

    [IterationCleanup]
    public void Unload()
    {
        _rig?.Dispose();
        _rig = null;
    }

    /// <summary>The solution's frames; the mean divided by them is one frame's step time.</summary>
    [Benchmark]
    public void PlaySolution()
    {
        var runtime = _rig!.Runtime;
        for (int i = 0; i < _solution.Frames; i++) HeadlessHost.StepFrame(runtime, null);
    }
}
