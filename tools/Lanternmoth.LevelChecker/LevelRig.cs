using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;
using Lanternmoth.Game;
using Lanternmoth.Testing;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// One level loaded in a headless runtime, objects created and not yet started, so pieces can be
/// posed before the first frame; then run for a number of frames. The runtime is built the way
/// the headless runner builds it, with offline services, a fresh store and a fixed clock.
/// </summary>
/// <remarks>
/// The game publishes its live components in class-wide slots, so only one rig may be alive at a
/// time. Disposing destroys every object, after which those slots read as empty.
/// </remarks>
public sealed class LevelRig : IDisposable
{
    /// <summary>The clock's start: any fixed time serves, as long as every run has the same.</summary>
    public static readonly DateTime ClockStart = new(2026, 1, 5, 12, 0, 0);

    private const int Lives = 3;
    private readonly ManualClock _clock;
    private readonly ErrorLines _errors = new();

    private LevelRig(Runtime runtime, ManualClock clock)
    {
        Runtime = runtime;
        _clock = clock;
    }

    public Runtime Runtime { get; }

    /// <summary>The level's controller, or null when the scene has none.</summary>
    public LevelManager? Level => Runtime.FindFirst<LevelManager>();

    /// <summary>The loaded level, or null with the reason.</summary>
    public static LevelRig? Load(GameContent content, string scene, IReadOnlyList<ScriptedPointerEvent> input, int seed, out string error)
    {
        ArgumentNullException.ThrowIfNull(content);
        var clock = new ManualClock(ClockStart);
        var runtime = HeadlessHost.CreateRuntime(content, new ScriptedInputSource(input), clock, seed);
        var rig = new LevelRig(runtime, clock);
        runtime.Log.AddSink(rig._errors);
        var prefs = new MemoryPreferences();
        // A player with lives, and with today's daily popups already seen: nothing stops the cannon.
        prefs.SetInt(StoreKeys.Life, Lives);
        prefs.SetString(StoreKeys.LastRewardOpenTime, StoredTime.Format(ClockStart));
        prefs.SetString(StoreKeys.LastSpinOpenTime, StoredTime.Format(ClockStart));
        runtime.Prefs = prefs;
        GameServices.Install(runtime, new GameSettings(), new FakeDeviceInfo { UniqueIdentifier = "level-checker" },
            new FakePushService(runtime.MainThread), new FakeLinkOpener(), new UnansweredHttp());
        // No haptics, as on a desktop without a motor: nothing here reads the pulses, and a
        // recording of every one would grow with every ball of a long run.
        if (!runtime.Scenes.LoadImmediately(scene))
        {
            error = rig._errors.Lines.Count > 0 ? string.Join("; ", rig._errors.Lines) : $"scene '{scene}' did not load";
            rig.Dispose();
            return null;
        }
        error = "";
        return rig;
    }

    /// <summary>The object at a path of names from a root object ("Walls/Rail/Wall"), or null.</summary>
    public GameObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var scene in Runtime.Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
            {
                if (root.Name != rootName) continue;
                if (slash < 0) return root;
                if (root.Transform.Find(path[(slash + 1)..]) is { } found) return found.GameObject;
            }
        return null;
    }

    /// <summary>
    /// Runs up to <paramref name="frames"/> frames of 1/60 s; with <paramref name="untilDecided"/>
    /// it stops once the level is won or failed, since nothing changes the stars after that.
    /// </summary>
    public RunOutcome Run(int frames, bool untilDecided)
    {
        float fastest = 0f;
        uint trace = 0;
        var balls = new List<CannonBall>();
        for (int frame = 1; frame <= frames && !Runtime.QuitRequested; frame++)
        {
            HeadlessHost.StepFrame(Runtime, _clock);
            // Sampled once a frame, about once a physics step at 60 frames a second.
            balls.Clear();
            foreach (var scene in Runtime.Scenes.LoadedScenes)
                foreach (var root in scene.RootObjects)
                    root.GetComponentsInChildren(balls);
            foreach (var ball in balls)
                if (ball.GetComponent<Rigidbody2D>() is { } body)
                    fastest = MathF.Max(fastest, body.Velocity.Length());
            // Balls that end leave no body, so the end state alone can hide a run that went another way.
            trace = (trace ^ ResultHash.Compute(Runtime)) * 16777619;
            if (untilDecided && IsDecided()) break;
        }
        var level = Level;
        return new RunOutcome(
            level?.totalStarCollected ?? 0, level?.targetReached ?? 0, level?.maxBalls ?? 0, IsDecided(),
            fastest, ResultHash.Compute(Runtime), trace, _errors.Lines.ToArray());
    }

    /// <summary>One frame of 1/60 s, the clock moved on with it.</summary>
    public void Step() => HeadlessHost.StepFrame(Runtime, _clock);

    private bool IsDecided() => Level is { } level && (level.isLevelCompleted || level.IsLevelFailed);

    /// <summary>Ends the run's world so the class-wide slots read as empty for the next rig in this process.</summary>
    public void Dispose() => Runtime.Shutdown();
}
