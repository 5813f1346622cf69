/*
 * Loads the boot scene from the repository's content folder and runs it headless, so a mistake in
 * the shipped scene data fails here. The constructor builds a runtime with in-memory preferences
 * and installs fake device, push and link services, and each test then loads Boot itself. The
 * scene publishes its managers through static instances, which are cleared before and after each
 * test.
 */
using Lanternmoth.Engine;
using Lanternmoth.Engine.Http;
using Lanternmoth.Engine.Storage;
using Lanternmoth.Game.Tests.net;

namespace Lanternmoth.Game.Tests.flow;

/// <summary>The shipped boot scene, read by the content loader, run headless with test services.</summary>
[Collection(GameStatics.Name)]
public sealed class BootContentTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly MemoryLogSink _log = new();
    private readonly RoutedHttpFacility _http;
    private readonly FakeLinkOpener _links = new();

    public BootContentTests()
    {
        // An instance left by an earlier test would let the not-null checks pass without this
        // scene having published anything.
        CustomSceneManager.Instance = null;
        GameManager.Instance = null;
        PushMessaging.instance = null;
        var root = Path.Combine(RepositoryRoot(), "content");
        var loader = new SceneLoader(new ContentFolder(root), new ComponentTypeRegistry().Register(typeof(CustomSceneManager).Assembly));
        _rt = new Runtime(new RuntimeOptions { SceneSource = loader, BuildScenes = ["Boot", "Level01"], Preferences = new MemoryPreferences() });
        _rt.Log.AddSink(_log);
        // Backend calls are aimed at a loopback address that refuses them, so the boot has to
        // reach level 1 with no server answering.
        _http = new RoutedHttpFacility(new HttpFacility(_rt.MainThread)) { TargetApiUrl = Loopback.RefusedApiUrl() };
        GameServices.Install(_rt, new GameSettings(), new FakeDeviceInfo(), new FakePushService(_rt.MainThread), _links, _http);
    }

    public void Dispose()
    {
        _http.Dispose();
        CustomSceneManager.Instance = null;
        GameManager.Instance = null;
        PushMessaging.instance = null;
    }

    [Fact]
    public void The_boot_scene_fills_its_bar_for_three_seconds_then_loads_the_first_level()
    {
        Assert.True(_rt.Scenes.LoadImmediately("Boot"));
        var flow = CustomSceneManager.Instance!;
        // The boot scene first, then the levels in play order: only the start of the list is the boot's business.
        Assert.Equal(["Boot", "Level01"], flow.sceneData!.scenes.Take(2));
        Assert.False(flow.forceUpdatePopup!.ActiveSelf);
        var bar = _rt.FindFirst<MainMenuController>()!;
        Assert.Equal(3f, bar._duration);
        Assert.NotNull(GameManager.Instance);
        Assert.NotNull(PushMessaging.instance);

        // A 3 s bar takes about 180 frames at 60 fps; the limit of 200 leaves room for the load
        // and ends the loop if it never comes.
        for (int i = 0; i < 200 && _rt.Scenes.ActiveScene.Name == "Boot"; i++) _rt.Step(1.0 / 60.0);
        Assert.Equal("Level01", _rt.Scenes.ActiveScene.Name);
        Assert.Equal(1, CustomSceneManager.Instance!.sceneData!.currentSceneIndex);
        Assert.Equal(3, _rt.Prefs.GetInt("Life"));
        // Only errors whose line mentions content/ count, so an error logged about a refused call
        // does not fail the test.
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error && e.Line.Contains("content/", StringComparison.Ordinal));
    }

    [Fact]
    public void The_update_popups_button_opens_the_store_page()
    {
        _rt.Scenes.LoadImmediately("Boot");
        // The popup is inactive after boot, so the search must include inactive objects to find
        // its button.
        var button = CustomSceneManager.Instance!.forceUpdatePopup!.GetComponentInChildren<Button>(includeInactive: true)!;
        button.onClick.Invoke();
        Assert.Equal([GameSettings.DefaultStorePageUrl], _links.Opened);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the first parent holding the solution file, so
        // the tests work from any build folder inside the repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lanternmoth.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Lanternmoth.slnx was not found above the test's folder.");
    }
}
