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
/// <remarks>
/// Balls in play are counted, not remembered: an ended ball goes back to its prefab's pool and
/// may come out again as the next ball, so a reference kept past its end is no way to tell.
/// </remarks>
/// <remarks>The game's class-wide slots allow one of these per process; dispose it before making another.</remarks>
public sealed class LevelScene : IDisposable
{
    public const string DefaultLevel = "Level03";
    private const int CrowdShots = 10_000;

    private readonly LevelRig _rig;
    private readonly Prefab[] _ballPrefabs;
    private readonly int _balls;
    private int _baseline;
    private LevelManager _manager = null!;
    private CannonController _cannon = null!;
    private int _next;

    private LevelScene(LevelRig rig, Prefab[] ballPrefabs, int balls)
    {
        _rig = rig;
        _ballPrefabs = ballPrefabs;
        _balls = balls;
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

        // Stars out of reach, and the counts started again before the shot budget runs out (see
        // Frame): the level stays in play however long the run, its HUD showing the figures a
        // real play of it shows.
        var manager = rig.Level ?? throw new InvalidOperationException($"{level} has no LevelManager.");
        manager.firstStarValue = manager.secondStarValue = manager.thirdStarValue = CrowdShots - 1;
        var cannon = rig.Runtime.FindFirst<CannonController>() ?? throw new InvalidOperationException($"{level} has no cannon.");
        var prefabs = cannon.ballPrefabs.Where(p => p is not null).Select(p => p!).ToArray();
        // A level ends once as many balls have ended as it has shots, checked inside the step; a
        // crowd ends dozens a frame, so with the level's own few shots it failed mid-frame and
        // the failure panel covered the HUD. Enough shots that only the resets below are reached.
        manager.maxBalls = cannon.maxBalls = CrowdShots;

        var scene = new LevelScene(rig, prefabs, balls) { _manager = manager, _cannon = cannon };
        rig.Runtime.StepFrames(2);
        // The level's own dynamic bodies (movers, the wheel) before any ball.
        scene._baseline = rig.Runtime.Physics.DynamicBodyCount;
        scene.TopUp(balls);
        // Each ball prefab's pool filled past the most that are ever out at once, so a rare crowd
        // of ends and drops in one frame takes from the pool rather than building more.
        var spare = new List<GameObject>();
        foreach (var prefab in prefabs)
            for (int i = 0; i < balls / prefabs.Length + 40; i++)
                spare.Add(prefab.Instantiate(rig.Runtime, new Vector3(-100f - i, 0f, 0f), Quaternion.Identity));
        foreach (var go in spare) rig.Runtime.Destroy(go);
        rig.Runtime.Step(HeadlessHost.FrameTime);

        // Long enough for the stream to reach the bucket and for the pools and the HUD's texts to
        // have met every case a long run meets, so what is measured is the steady play.
        for (int i = 0; i < 1800; i++) scene.Frame();
        return scene;
    }

    /// <summary>One frame of 1/60 s, then balls that ended are replaced.</summary>
    /// <remarks>
    /// Up to a fortieth of the crowd comes back each frame (8 at least): a large crowd loses
    /// dozens of balls a frame to the bucket and the saw, and with only 8 back a frame a crowd of
    /// 1,500 settled at about 900 balls in play.
    /// </remarks>
    public void Frame()
    {
        Runtime.Step(HeadlessHost.FrameTime);
        TopUp(Math.Max(8, _balls / 40));
        // The shot budget and the counts of ended balls start again, as in a new play of the
        // level, well before they could end it: the crowd's balls count as they end too, several a frame.
        if (_manager.ballsFired >= _manager.maxBalls / 2) _manager.ballsFired = _cannon.ballsFired = 0;
        if (_manager.ballsDestroyed >= _manager.maxBalls / 2) _manager.ballsDestroyed = 0;
        if (_manager.targetReached >= _manager.maxBalls / 2) _manager.targetReached = 0;
        // A scene whose level has ended measures a result panel, not play.
        if (_manager.IsLevelFailed || _manager.isLevelCompleted)
            throw new InvalidOperationException("The benchmark's level ended; the scene is no longer a level in play.");
    }

    /// <summary>Drops in up to <paramref name="most"/> balls while fewer than the crowd are in play, spread across the top of the field.</summary>
    /// <remarks>
    /// Drops land where they land, on other balls too: past about 1,000 balls the field is full,
    /// and a crowd held above that is a crushed pile that squeezes balls out at its edges as fast
    /// as they come back at the top. That is the only way this many balls are ever on screen at once.
    /// </remarks>
    private void TopUp(int most)
    {
        for (int n = Math.Min(most, _balls - InPlay); n > 0; n--)
        {
            int i = _next = (_next + 1) % 39;
            var at = new Vector3(-3.6f + (i % 13) * 0.6f, 6.5f + (i / 13) * 0.5f, 0f);
            _ballPrefabs[i % _ballPrefabs.Length].Instantiate(Runtime, at, Quaternion.Identity);
        }
    }

    /// <summary>Balls in play now: the dynamic bodies past the level's own.</summary>
    public int InPlay => Runtime.Physics.DynamicBodyCount - _baseline;

    /// <summary>Where the shipped content is, found from the benchmark's folder up to the repository.</summary>
    public static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanternmoth.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("Lanternmoth.slnx was not found above the benchmark's folder.");
    }

    public void Dispose() => _rig.Dispose();
}
