using System.Numerics;
using Lanternmoth.Engine;
using Lanternmoth.Game;
using Lanternmoth.Host;
using Lanternmoth.LevelChecker;

namespace Lanternmoth.Benchmarks;

/// <summary>
/// A shipped level as the player has it, full HUD and all, with its pieces at their solved
/// places, the pointer held on the field so the cannon keeps firing, and a crowd of extra balls
/// kept in play: whenever one ends (bucket, saw, boundary) another is dropped in from the top.
/// The balls come from the level's own ball prefabs through the same instantiate the cannon uses.
/// </summary>
/// <remarks>The game's class-wide slots allow one of these per process; dispose it before making another.</remarks>
public sealed class LevelScene : IDisposable
{
    public const string DefaultLevel = "Level03";

    private readonly LevelRig _rig;
    private readonly Prefab[] _ballPrefabs;
    private readonly GameObject?[] _balls;
    private int _next;

    private LevelScene(LevelRig rig, Prefab[] ballPrefabs, int balls)
    {
        _rig = rig;
        _ballPrefabs = ballPrefabs;
        _balls = new GameObject?[balls];
    }

    public Runtime Runtime => _rig.Runtime;

    /// <summary>The level loaded, posed, firing and filled with <paramref name="balls"/> extra balls, after a settling run.</summary>
    /// <remarks>With no balls the cannon does not fire either: the level as it stands before the first shot.</remarks>
    public static LevelScene Open(string contentRoot, string level, int balls, int width = 540, int height = 960)
    {
        var content = GameContent.Open(contentRoot);
        if (content.Errors.Count > 0) throw new InvalidOperationException(string.Join("\n", content.Errors));
        var solution = SolutionFile.Parse(content.Files.ReadText(SolutionFile.PathOf(level)) ?? "", level, out var solutionError)
            ?? throw new InvalidOperationException(solutionError);
        var press = solution.Input.First(e => e.Kind == PointerEventKind.Down);
        var input = balls == 0 ? [] : new[] { new ScriptedPointerEvent(1, PointerEventKind.Down, press.World) };
        var rig = LevelRig.Load(content, level, input, 1, out var error) ?? throw new InvalidOperationException(error);
        rig.Runtime.Screen.Width = width;
        rig.Runtime.Screen.Height = height;
        foreach (var pose in solution.Pieces)
            MovablePiece.On(rig.Find(pose.Path)!)!.Place(pose);

        // An endless shot budget and stars out of reach: the level stays in play however long the run.
        var manager = rig.Level ?? throw new InvalidOperationException($"{level} has no LevelManager.");
        manager.maxBalls = int.MaxValue / 2;
        manager.firstStarValue = manager.secondStarValue = manager.thirdStarValue = int.MaxValue / 2;
        var cannon = rig.Runtime.FindFirst<CannonController>() ?? throw new InvalidOperationException($"{level} has no cannon.");
        var prefabs = cannon.ballPrefabs.Where(p => p is not null).Select(p => p!).ToArray();

        var scene = new LevelScene(rig, prefabs, balls);
        rig.Runtime.StepFrames(2);
        cannon.maxBalls = manager.maxBalls;
        scene.TopUp(balls);
        // Long enough for the first drops to land and the stream to reach the bucket.
        for (int i = 0; i < 300; i++) scene.Frame();
        return scene;
    }

    /// <summary>One frame of 1/60 s, then balls that ended are replaced.</summary>
    public void Frame()
    {
        Runtime.Step(HeadlessHost.FrameTime);
        TopUp(8);
    }

    /// <summary>Replaces up to <paramref name="most"/> ended balls, spread across the top of the field.</summary>
    private void TopUp(int most)
    {
        for (int n = 0; n < _balls.Length && most > 0; n++)
        {
            _next = (_next + 1) % _balls.Length;
            if (_balls[_next] != null) continue;
            int i = _next;
            var at = new Vector3(-3.6f + (i % 13) * 0.6f, 6.5f + (i / 13 % 3) * 0.5f, 0f);
            _balls[i] = _ballPrefabs[i % _ballPrefabs.Length].Instantiate(Runtime, at, Quaternion.Identity);
            most--;
        }
    }

    /// <summary>Where the shipped content is, found from the benchmark's folder up to the repository.</summary>
    public static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanternmoth.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("Lanternmoth.slnx was not found above the benchmark's folder.");
    }

    public void Dispose() => _rig.Dispose();
}
