using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;
using Lanternmoth.Game.Tests.Content;

namespace Lanternmoth.Game.Tests.level;

/// <summary>
/// A level on the shipped level template, loaded through the real content host: the template's
/// camera, managers, cannon, bucket, channels, HUD, panels and popups, with the level's own
/// numbers from <see cref="LevelOptions"/>, a wall, a saw and a portal of its own (and the
/// options' extra objects). The test listens on the template's channels to count raises and to
/// aim each shot.
/// </summary>
internal sealed class LevelScene
{
    public const double Frame = 1.0 / 32.0;
    public static readonly DateTime Start = new(2026, 3, 14, 10, 0, 0);

    public static readonly Vector2 OpenField = new(0.5f, 0f);
    public static readonly Vector2 OnWall = new(-2f, 0f);
    public static readonly Vector2 OnSaw = new(2f, 1f);
    public static readonly Vector2 OnCannon = new(0f, 5.6f);
    public static readonly Vector2 OnPortal = new(-2f, 2.5f);
    /// <summary>The middle of the template's skills button in the bottom-left corner, clear of every piece.</summary>
    public static readonly Vector2 OnSkillsButton = new(-4.2f, -8.4f);
    /// <summary>Where the fire point stands at load (the barrel points down): straight above the bucket.</summary>
    public static readonly Vector2 AimAtBucket = new(0f, 4.25f);
    /// <summary>Above the bare boundary floor, clear of the bucket and the saw.</summary>
    public static readonly Vector2 AimPastBucket = new(3.2f, 4.25f);
    public static readonly Vector2 BucketAt = new(0f, -6.4f);

    private static readonly string[] CountedChannels =
        ["OnBallsFire", "candyFill", "ballsDestroyed", "ballHitSaw", "portalHit", "outOfBall", "levelStart", "levelComplete", "levelFail"];

    private readonly Dictionary<string, int> _raised = new();

    public LevelScene(LevelOptions? options = null)
    {
        Options = options ?? new LevelOptions();
        LevelManager.Instance = null;
        DailyPopupManager.Instance = null;
        CustomSceneManager.Instance = null;
        PathPrediction.instance = null;
        SkillsUI.instance = null;
        HintSystem.instance = null;
        DestroyerSystem.instance = null;
        RewardedAds.instance = null;
        BuyLifeManager.instance = null;
        BuySkillsManager.instance = null;

        SceneName = $"Level{Options.LevelIndex:00}";
        var buildScenes = new List<string> { "Boot" };
        for (int i = 1; i <= Math.Max(Options.LevelIndex, 1); i++) buildScenes.Add($"Level{i:00}");
        var content = GameContent.Open(Files(buildScenes));
        Assert.True(content.Errors.Count == 0, string.Join("\n", content.Errors));
        Clock = new ManualClock(Start);
        Rt = HeadlessHost.CreateRuntime(content, Pointer, Clock, Options.Seed);
        Rt.Prefs = new MemoryPreferences();
        Rt.Log.AddSink(Log);
        GameServices.Install(Rt, new GameSettings(), new FakeDeviceInfo(), new FakePushService(Rt.MainThread), Links, Http);
        Rt.Services.Set<IHaptics>(Haptics);
        Ads = new FakeRewardedAdService(Rt.MainThread);
        Rt.Services.Set<IRewardedAdService>(Ads);

        if (Options.Lives is { } lives) Prefs.SetInt("Life", lives);
        if (!Options.FreshDevice)
        {
            Prefs.SetString("LastRewardOpenTime", StoredTime.Format(Start));
            Prefs.SetString("LastSpinOpenTime", StoredTime.Format(Start));
        }
        if (Options.RatePresses is { } presses) Prefs.SetInt("TotalCliked", presses);
    }

    public LevelOptions Options { get; }
    public string SceneName { get; }
    public Runtime Rt { get; }
    public ManualClock Clock { get; }
    public MemoryLogSink Log { get; } = new();
    public ScriptedInputSource Pointer { get; } = new();
    public RecordingHaptics Haptics { get; } = new();
    public RecordingHttp Http { get; } = new();
    public FakeLinkOpener Links { get; } = new();
    /// <summary>The advertising service: loads wait until the test completes them.</summary>
    public FakeRewardedAdService Ads { get; }
    public IPreferences Prefs => Rt.Prefs;

    /// <summary>Frame numbers (the runtime's frame counter) of every shot, in order.</summary>
    public List<int> ShotFrames { get; } = new();

    /// <summary>Where each shot is aimed, consumed one per shot; past the end, the last aim holds.</summary>
    public Queue<Vector2> ShotAims { get; } = new();

    public LevelManager Level => LevelManager.Instance ?? throw new InvalidOperationException("no live level controller");
    public DailyPopupManager Popups => DailyPopupManager.Instance ?? throw new InvalidOperationException("no live popup manager");
    public CustomSceneManager Flow => CustomSceneManager.Instance ?? throw new InvalidOperationException("no live scene flow");
    public CannonController Cannon => Rt.FindFirst<CannonController>() ?? throw new InvalidOperationException("no cannon");
    public PathTrajectory Dots => Rt.FindFirst<PathTrajectory>() ?? throw new InvalidOperationException("no trajectory dots");
    public Transform FirePoint => Cannon.firePoint!;
    public Rigidbody2D Wheel => Popups.wheel!;

    public GameEvent Channel(string name) => Rt.Assets.GetOrCreate<GameEvent>(name);

    /// <summary>How often the channel was raised since the scene was loaded.</summary>
    public int Raised(string channel) => _raised.GetValueOrDefault(channel);

    public int CurrentFrame => Rt.Time.FrameCount;

    public LevelScene Load()
    {
        Assert.True(Rt.Scenes.LoadImmediately(SceneName), string.Join("\n", Log.Lines));
        foreach (var name in CountedChannels)
        {
            var channel = name;
            Listen(channel, () => _raised[channel] = _raised.GetValueOrDefault(channel) + 1);
        }
        // Runs inside the shot's raise, before the ball exists: moving the fire point aims that ball.
        var cannon = Cannon;
        Listen("OnBallsFire", () =>
        {
            ShotFrames.Add(Rt.Time.FrameCount);
            if (ShotAims.Count > 0) cannon.firePoint!.Position = new Vector3(ShotAims.Dequeue(), 0f);
        });
        return this;
    }

    public void Step(int frames = 1) => Rt.StepFrames(frames, Frame);

    /// <summary>Steps until the condition holds, failing after the given number of frames.</summary>
    public void StepUntil(Func<bool> done, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Step();
        }
        Assert.Fail($"not reached within {maxFrames} frames");
    }

    /// <summary>The object at a path of names from a root of the level ("Skills/Menu/Main").</summary>
    public GameObject Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in Rt.Scenes.ActiveScene.RootObjects)
        {
            if (root.Name != rootName) continue;
            var t = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
            if (t is not null) return t.GameObject;
        }
        throw new InvalidOperationException($"no object at '{path}'");
    }

    /// <summary>The world point under the middle of a UI element, where a tap on it goes.</summary>
    public Vector2 OnUi(string path)
    {
        var rect = Find(path).GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{path}' is not on a canvas");
        var world = Rt.MainCamera!.ScreenToWorldPoint(new Vector3(rect.ScreenRect.Center, 10f));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>A press on the next frame and its release on the one after; steps both.</summary>
    public void Tap(Vector2 at)
    {
        int frame = CurrentFrame + 1;
        Down(at, frame);
        Up(at, frame + 1);
        Step(2);
    }

    public void Down(Vector2 at, int frame) => Pointer.Add(frame, PointerEventKind.Down, at);

    public void Up(Vector2 at, int frame) => Pointer.Add(frame, PointerEventKind.Up, at);

    public void Move(Vector2 to, int frame) => Pointer.Add(frame, PointerEventKind.Move, to);

    /// <summary>Holds from the next frame for the given number of frames, then releases.</summary>
    public void Hold(Vector2 at, int frames)
    {
        int start = CurrentFrame + 1;
        Down(at, start);
        Up(at, start + frames);
        Step(frames + 1);
    }

    /// <summary>Holds on the open field until every shot of the budget is fired and every ball has ended.</summary>
    public void PlayWholeBudget()
    {
        Down(OpenField, CurrentFrame + 1);
        StepUntil(() => Level.ballsDestroyed >= Options.MaxBalls || Level.isLevelCompleted && Level.ballsDestroyed >= Level.ballsFired);
        Up(OpenField, CurrentFrame + 1);
        Step(2);
    }

    /// <summary>The first <paramref name="intoBucket"/> shots fall into the bucket, the rest past it.</summary>
    public void AimShots(int intoBucket, int total)
    {
        for (int i = 0; i < total; i++) ShotAims.Enqueue(i < intoBucket ? AimAtBucket : AimPastBucket);
    }

    private void Listen(string channel, Action call)
    {
        // Made inactive so the listener has its channel before it enables and registers.
        var go = Rt.CreateObject($"Test on {channel}");
        go.SetActive(false);
        var listener = go.AddComponent<GameEventListener>();
        listener.Event = Channel(channel);
        listener.response.AddPersistentCall(call);
        go.SetActive(true);
    }

    /// <summary>The shipped content with this level added under its name and a scene list that ends with it.</summary>
    private ContentOverlay Files(IReadOnlyList<string> buildScenes)
    {
        var under = new ContentFolder(ShippedContent.Root);
        var files = new ContentOverlay(under).Add($"scenes/{SceneName}.json", LevelFile());
        // Numbers past the shipped levels need a file each to be listed; none of them is loaded.
        foreach (var name in buildScenes)
            if (under.ReadText($"scenes/{name}.json") is null && name != SceneName) files.Add($"scenes/{name}.json", """{ "objects": [] }""");
        var list = JsonSerializer.Serialize(buildScenes);
        if (under.ReadText(ContentCatalog.ScenesFile) is not null) files.Add(ContentCatalog.ScenesFile, list);
        if (under.ReadText("assets/SceneData.json") is not null)
            files.Add("assets/SceneData.json", $$"""{ "type": "SceneData", "scenes": {{list}} }""");
        return files;
    }

    private string LevelFile()
    {
        var o = Options;
        string outOfBall = o.DisableFiringWhenOut
            ? ""
            : """{ "override": "Channels/OutOfBall", "components": [{ "type": "GameEventListener", "response": [] }] },""";
        return $$"""
            {
              "include": "LevelTemplate",
              "objects": [
                { "override": "SceneManager", "components": [{ "type": "CustomSceneManager", "currentScneneIndex": {{o.LevelIndex}} }] },
                { "override": "Level", "components": [{ "type": "LevelManager", "maxBalls": {{o.MaxBalls}},
                  "firstStarValue": {{o.FirstStar}}, "secondStarValue": {{o.SecondStar}}, "thirdStarValue": {{o.ThirdStar}} }] },
                { "override": "Cannon", "transform": { "position": {{Pair(OnCannon)}} },
                  "components": [{ "type": "CannonController", "fireRate": {{N(o.FireRate)}} }] },
                { "override": "Cannon/Barrel", "transform": { "rotation": -90 } },
                { "override": "Bucket", "transform": { "position": {{Pair(BucketAt)}} } },
                {{outOfBall}}
                { "name": "Wall", "tag": "Wall", "layer": "Wall", "transform": { "position": {{Pair(OnWall)}} },
                  "components": [{ "type": "BoxCollider2D", "size": [0.6, 2] }] },
                { "name": "Saw", "tag": "Saw", "layer": "Saw", "transform": { "position": {{Pair(OnSaw)}} },
                  "components": [{ "type": "CircleCollider2D", "radius": 0.3 }] },
                { "name": "Portal", "tag": "Portal", "layer": "Portal", "transform": { "position": {{Pair(OnPortal)}} },
                  "components": [{ "type": "BoxCollider2D", "size": [0.5, 0.5] }] }{{o.ExtraObjects}}
              ]
            }
            """;
    }

    private static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Pair(Vector2 v) => $"[{N(v.X)}, {N(v.Y)}]";
}
