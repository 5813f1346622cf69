using Lanternmoth.Engine;
using Lanternmoth.Engine.Http;
using Lanternmoth.Engine.Storage;
using QuillonClient;

namespace Lanternmoth.Game.Tests.net;

/// <summary>
/// A headless game: a runtime with a boot scene and numbered level scenes built in code, the
/// test platform services, and the real HTTP facility routed to the server the test chooses.
/// Each test gets a fresh one; the class-wide slots are cleared on the way in and out.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const string BootScene = "Boot";
    public const double FrameTime = 1.0 / 60.0;

    private readonly CodeScenes _scenes = new();

    public GameHarness(int levels = 3, string? appVersion = null, string? apiUrl = null, Action<GameHarness>? configure = null)
    {
        ClearSlots();
        SceneNames = [BootScene, .. Enumerable.Range(1, levels).Select(LevelName)];
        Runtime = new Runtime(new RuntimeOptions
        {
            SceneSource = _scenes,
            BuildScenes = SceneNames,
            Clock = Clock,
            Preferences = Prefs,
        });
        Runtime.Log.AddSink(Log);
        Http = new RoutedHttpFacility(new HttpFacility(Runtime.MainThread)) { TargetApiUrl = apiUrl ?? Loopback.RefusedApiUrl() };
        Push = new FakePushService(Runtime.MainThread);
        GameServices.Install(Runtime, new GameSettings { AppVersion = appVersion ?? ApplicationVersion.Text }, Device, Push, Links, Http);
        SceneData = Runtime.Assets.GetOrCreate<SceneData>("SceneData");
        SceneData.scenes = SceneNames;
        _scenes.Add(BootScene, BuildBoot);
        for (int i = 1; i <= levels; i++)
        {
            int index = i;
            _scenes.Add(LevelName(i), rt => BuildLevel(rt, index));
        }
        configure?.Invoke(this);
    }

    public Runtime Runtime { get; }

    public MemoryPreferences Prefs { get; } = new();

    public ManualClock Clock { get; } = new(new DateTime(2026, 3, 14, 15, 9, 26, DateTimeKind.Local));

    public MemoryLogSink Log { get; } = new();

    public RoutedHttpFacility Http { get; }

    public FakeDeviceInfo Device { get; } = new();

    public FakePushService Push { get; }

    public FakeLinkOpener Links { get; } = new();

    public SceneData SceneData { get; }

    public string[] SceneNames { get; }

    /// <summary>Boot scene make-up.</summary>
    public bool BootHasPush { get; set; } = true;

    public bool BootHasMenu { get; set; }

    public float BootBarSeconds { get; set; } = MainMenuController.DefaultDuration;

    /// <summary>Levels (by index) built without an update popup.</summary>
    public HashSet<int> LevelsWithoutPopup { get; } = new();

    public static string LevelName(int index) => $"Level{index:00}";

    public string ActiveScene => Runtime.Scenes.ActiveScene.Name;

    public CustomSceneManager Flow => CustomSceneManager.Instance ?? throw new InvalidOperationException("no live scene flow");

    /// <summary>The live scene's update popup.</summary>
    public GameObject? Popup => CustomSceneManager.Instance?.forceUpdatePopup;

    public IEnumerable<string> Lines => Log.Lines;

    /// <summary>Loads a scene now and runs the frame that starts it.</summary>
    public void Open(string scene)
    {
        Runtime.Scenes.LoadImmediately(scene);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(FrameTime);
    }

    /// <summary>
    /// Steps frames until the condition holds, for at most <paramref name="maxFrames"/> frames.
    /// Between frames with no delivered work it yields the processor briefly, so a loopback
    /// answer has the chance to arrive before the frame budget is spent.
    /// </summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            if (Runtime.MainThread.PendingCount == 0) Thread.Sleep(1);
            Runtime.Step(FrameTime);
        }
        Assert.Fail("The condition did not hold within the frame budget. Log:\n" + string.Join('\n', Log.Lines));
    }

    /// <summary>Steps until the log holds the line.</summary>
    public void StepUntilLogged(string line, int maxFrames = 3000) => StepUntil(() => Log.Contains(line), maxFrames);

    /// <summary>Runs game code outside a frame as the frame loop would: its awaits resume in the frame pump.</summary>
    public void OnMainThread(Action action)
    {
        using var scope = Runtime.MainThread.Enter();
        action();
    }

    public void Dispose()
    {
        Http.Dispose();
        ClearSlots();
    }

    private static void ClearSlots()
    {
        CustomSceneManager.Instance = null;
        GameManager.Instance = null;
        PushMessaging.instance = null;
        HttpApi.Facility = null;
    }

    private void BuildBoot(Runtime rt)
    {
        AddFlow(rt, 0, withPopup: true);
        rt.CreateObject("GameManager").AddComponent<GameManager>();
        if (BootHasPush) rt.CreateObject("PushMessaging").AddComponent<PushMessaging>();
        if (BootHasMenu)
        {
            var menu = rt.CreateObject("Menu").AddComponent<MainMenuController>();
            menu._duration = BootBarSeconds;
            menu._loadingBar = rt.CreateObject("LoadingBar").AddComponent<Image>();
            menu._loadingBar.fillAmount = 0f;
        }
    }

    private void BuildLevel(Runtime rt, int index)
    {
        AddFlow(rt, index, withPopup: !LevelsWithoutPopup.Contains(index));
        // Each level scene brings its own copy too; it must give way to the first.
        rt.CreateObject("GameManager").AddComponent<GameManager>();
    }

    private CustomSceneManager AddFlow(Runtime rt, int index, bool withPopup)
    {
        var go = rt.CreateObject("SceneManager");
        var flow = go.AddComponent<CustomSceneManager>();
        flow.sceneData = SceneData;
        flow.currentScneneIndex = index;
        if (withPopup)
        {
            var popup = rt.CreateObject("UpdatePopup");
            popup.SetActive(false);
            flow.forceUpdatePopup = popup;
        }
        return flow;
    }
}
