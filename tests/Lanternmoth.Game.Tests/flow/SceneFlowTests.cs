/*
 * Checks the moves between scenes: which scene loads, what is stored as lives and reached level,
 * and which backend calls start. Each test builds its own GameHarness, opens a scene and acts on
 * the CustomSceneManager published there. A move starts its backend calls at once but changes the
 * scene only on the next step, so tests look at the calls first and the scene after stepping.
 * Further tests cover start-up, missing scene data, the buttons, the surviving GameManager, bad
 * stored levels and quitting.
 */
using Lanternmoth.Game.Tests.net;
using QuillonClient;

namespace Lanternmoth.Game.Tests.flow;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the flow and
/// the game manager are published through static instances.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class SceneFlowTests : IDisposable
{
    private const string Gameplay = CustomSceneManager.GameplayPath;
    private const string Save = CustomSceneManager.SaveProgressPath;

    /// <summary>
    /// Created inside each test, as the number of levels differs; it is still null in Dispose if a
    /// test fails before that.
    /// </summary>
    private GameHarness? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// One row of the table: the start scene, seeded preferences and action, then what must hold
    /// afterwards. Calls lists the backend paths in the order they start. A Life or Reached of 0
    /// also covers a key that was never written, because GetInt gives 0 for it.
    /// </summary>
    public sealed record Move(
        string Name, int Levels, string Start, (string Key, int Value)[] Seed, Action<CustomSceneManager> Act,
        string Scene, int Index, int Life, int Reached, string[] Calls)
    {
        /// <summary>
        /// Gives the row a readable name in the test runner in place of the record's full field
        /// list.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly (string, int)[] None = [];

    /// <summary>
    /// The boot scene has index 0, so level n has index n. Loading forward starts the gameplay call
    /// and then the save, a reload starts them the other way round, and stepping back or a refused
    /// move starts none. With three levels, a stored 5 loads level 3 and stays 5, while a stored
    /// 100 loads level 1 and stays 100.
    /// </summary>
    public static TheoryData<Move> Moves => new()
    {
        new("fresh install boots into level 1 and reaches it", 3, GameHarness.BootScene, None, f => f.LoadSceneByIndex(0),
            "Level01", 1, 3, 1, [Gameplay, Save]),
        new("a reached level of 100 boots into level 1 and stays 100", 3, GameHarness.BootScene, [("ReachedLevel", 100)], f => f.LoadSceneByIndex(0),
            "Level01", 1, 3, 100, [Gameplay, Save]),
        new("the reached level chooses the scene, not the argument", 8, GameHarness.BootScene, [("ReachedLevel", 7)], f => f.LoadSceneByIndex(3),
            "Level07", 7, 0, 7, [Gameplay, Save]),
        new("a reached level beyond the list loads the last level and stays", 3, GameHarness.BootScene, [("ReachedLevel", 5)], f => f.LoadSceneByIndex(0),
            "Level03", 3, 0, 5, [Gameplay, Save]),
        new("a negative reached level loads level 1 and is raised to it", 3, GameHarness.BootScene, [("ReachedLevel", -4)], f => f.LoadSceneByIndex(0),
            "Level01", 1, 3, 1, [Gameplay, Save]),
        new("an index outside the list does nothing", 3, GameHarness.BootScene, [("ReachedLevel", 2)], f => f.LoadSceneByIndex(4),
            GameHarness.BootScene, 0, 0, 2, []),
        new("next in level 1 goes to level 2 and raises the reached level", 3, "Level01", None, f => f.LoadNextScene(),
            "Level02", 2, 3, 2, [Gameplay, Save]),
        new("reloading level 1 tops the lives up to three", 3, "Level01", [("Life", 1)], f => f.ReloadCurrentScene(),
            "Level01", 1, 3, 1, [Save, Gameplay]),
        // Lives bought or granted past three are the player's: the first level does not take them.
        new("reloading level 1 keeps lives past three", 3, "Level01", [("Life", 5)], f => f.ReloadCurrentScene(),
            "Level01", 1, 5, 1, [Save, Gameplay]),
        // Once level 1 is won it is no refill: only a new game's first level gives lives.
        new("the level select's level 1 keeps a player past it at no life", 3, "Level02", [("Life", 0), ("ReachedLevel", 3)], f => f.LoadLevel(1),
            "Level01", 1, 0, 3, [Gameplay, Save]),
        new("reloading a won level 1 keeps the lives left", 3, "Level01", [("Life", 1), ("LevelStars1", 2)], f => f.ReloadCurrentScene(),
            "Level01", 1, 1, 1, [Save, Gameplay]),
        // The reached level rises only on "Next": a player who closed the game on a win panel
        // boots into the level after the won one.
        new("quitting on level 2's win panel boots into level 3", 3, GameHarness.BootScene, [("ReachedLevel", 2), ("LevelStars2", 1)], f => f.LoadSceneByIndex(0),
            "Level03", 3, 0, 3, [Gameplay, Save]),
        new("quitting on level 1's win panel boots into level 2 with no refill", 3, GameHarness.BootScene, [("ReachedLevel", 1), ("LevelStars1", 3)], f => f.LoadSceneByIndex(0),
            "Level02", 2, 0, 2, [Gameplay, Save]),
        new("a won last level boots into the last level", 3, GameHarness.BootScene, [("ReachedLevel", 3), ("LevelStars3", 3)], f => f.LoadSceneByIndex(0),
            "Level03", 3, 0, 3, [Gameplay, Save]),
        new("a reached level of 100 boots into level 1 whatever was won", 3, GameHarness.BootScene, [("ReachedLevel", 100), ("LevelStars2", 3)], f => f.LoadSceneByIndex(0),
            "Level01", 1, 3, 100, [Gameplay, Save]),
        new("stars on an earlier level leave the boot at the reached one", 3, GameHarness.BootScene, [("ReachedLevel", 2), ("LevelStars1", 3)], f => f.LoadSceneByIndex(0),
            "Level02", 2, 0, 2, [Gameplay, Save]),
        new("next in the last scene does nothing", 3, "Level03", None, f => f.LoadNextScene(),
            "Level03", 3, 0, 0, []),
        new("previous in level 2 loads level 1 without a backend call", 3, "Level02", [("Life", 0)], f => f.LoadPreviousScene(),
            "Level01", 1, 3, 0, []),
        new("previous in the boot scene does nothing", 3, GameHarness.BootScene, None, f => f.LoadPreviousScene(),
            GameHarness.BootScene, 0, 0, 0, []),
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Moves_between_scenes(Move move)
    {
        _game = new GameHarness(levels: move.Levels);
        _game.Open(move.Start);
        // Seeded after the start scene has opened, so these values replace what its start-up
        // stored. Opening level 1 already gives three lives, which is why the row for next in
        // level 1 ends with 3 in level 2, and why a seeded Life of 1 has to come later.
        foreach (var (key, value) in move.Seed) _game.Prefs.SetInt(key, value);
        // Opening the boot scene registers the device, so the list is emptied to leave only the
        // calls of the move.
        _game.Http.Started.Clear();

        _game.OnMainThread(() => move.Act(_game.Flow));
        // Compared before the step, so the calls must have started inside the move itself, in this
        // order.
        Assert.Equal(move.Calls, _game.Http.Started);
        _game.Step();

        Assert.Equal(move.Scene, _game.ActiveScene);
        Assert.Equal(move.Index, _game.SceneData.currentSceneIndex);
        Assert.Equal(move.Life, _game.Prefs.GetInt("Life"));
        Assert.Equal(move.Reached, _game.Prefs.GetInt("ReachedLevel"));
    }

    [Fact]
    public void Each_scene_publishes_its_own_flow_and_sets_the_index_only_the_boot_scene_registers()
    {
        _game = new GameHarness();
        _game.Open(GameHarness.BootScene);
        var boot = _game.Flow;
        Assert.Equal(0, _game.SceneData.currentSceneIndex);
        // Registration is the only call that opening the boot scene starts; opening a level below
        // starts none.
        Assert.Equal([CustomSceneManager.RegisterPath], _game.Http.Started);
        Assert.Equal(_game.Device.UniqueIdentifier, boot.deviceID);
        Assert.Equal(_game.Device.DeviceName, boot.deviceName);
        Assert.Equal(_game.Device.OperatingSystem, boot.deviceOsVersion);

        _game.Http.Started.Clear();
        _game.Open("Level02");
        Assert.NotSame(boot, _game.Flow);
        Assert.Equal(2, _game.SceneData.currentSceneIndex);
        Assert.Empty(_game.Http.Started);
    }

    [Fact]
    public void Without_scene_data_the_flow_is_published_logs_the_error_and_every_move_fails_quietly()
    {
        _game = new GameHarness();
        var go = _game.Runtime.CreateObject("Broken");
        var flow = go.AddComponent<CustomSceneManager>();
        // Index 1 is the first level's, which would normally give lives; the 0 checked below shows
        // that without scene data none are given.
        flow.currentScneneIndex = 1;
        _game.Step();

        Assert.Same(flow, CustomSceneManager.Instance);
        Assert.Equal(0, _game.Prefs.GetInt("Life"));
        _game.OnMainThread(() =>
        {
            flow.LoadNextScene();
            flow.ReloadCurrentScene();
            flow.LoadSceneByIndex(0);
        });
        Assert.Empty(_game.Http.Started);
        Assert.All(_game.Log.Entries.Where(e => e.Level == Engine.LogLevel.Error), e => Assert.Equal("SceneData is not assigned.", e.Line));
    }

    [Fact]
    public void The_next_button_moves_on_while_enabled_and_forgets_its_listener_when_disabled()
    {
        _game = new GameHarness();
        _game.Open("Level01");
        var go = _game.Runtime.CreateObject("Next");
        go.AddComponent<Engine.RectTransform>();
        var button = go.AddComponent<Engine.Button>();
        // Added after the Button, because it is enabled as soon as it is added and hooks its
        // listener to that button then, as the log line below shows.
        go.AddComponent<NextLevelButton>();
        Assert.Contains("OnEnable called: Adding listener", _game.Lines);

        // If disabling did not remove the listener, switching off and on would leave two, and one
        // click would move on twice.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(1, button.onClick.ListenerCount);

        _game.OnMainThread(button.Click);
        _game.Step();
        Assert.Contains("Next Button Clicked", _game.Lines);
        Assert.Equal("Level02", _game.ActiveScene);
    }

    [Fact]
    public void The_restart_button_reloads_the_live_level()
    {
        _game = new GameHarness();
        _game.Open("Level02");
        var go = _game.Runtime.CreateObject("Restart");
        go.AddComponent<Engine.RectTransform>();
        var button = go.AddComponent<Engine.Button>();
        go.AddComponent<RestartSceneButton>();
        // Kept because a reload ends in a scene of the same name; only a different flow instance
        // proves that it was loaded again.
        var before = _game.Flow;

        _game.OnMainThread(button.Click);
        _game.Step();
        Assert.Contains("Reload Current", _game.Lines);
        Assert.Equal("Level02", _game.ActiveScene);
        Assert.NotSame(before, _game.Flow);
    }

    [Fact]
    public void A_second_game_manager_gives_way_and_the_first_keeps_its_record_across_scenes()
    {
        _game = new GameHarness();
        _game.Open(GameHarness.BootScene);
        var first = GameManager.Instance;
        Assert.NotNull(first);
        // A marker on the first manager's record: a later manager taking over would lose it.
        first.userModel = new UserModel { version = "kept" };

        _game.Open("Level01");
        _game.Open("Level02");
        Assert.Same(first, GameManager.Instance);
        Assert.Equal("kept", GameManager.Instance!.userModel?.version);
        // After three scenes one manager remains, so a later one removes itself and does not
        // merely leave Instance alone.
        Assert.Single(_game.Runtime.FindAll<GameManager>());
    }

    /// <summary>
    /// A level past the list falls back to the last one and a negative one to level 1, each with a
    /// warning. 0 gives no warning, as it is also what a fresh install reads. int.MaxValue would
    /// expose an overflow if 1 were added to it, and it loads the last level, so the size of the
    /// number is not what sends 100 to level 1 in Moves.
    /// </summary>
    public static TheoryData<int, int, string, string?> StoredLevels => new()
    {
        // stored reached level, levels in the list, scene loaded, warning
        { 2, 3, "Level02", null },
        { 3, 3, "Level03", null },
        { 4, 3, "Level03", "The stored reached level 4 is past the last level; starting at level 3." },
        { int.MaxValue, 10, "Level10", "The stored reached level 2147483647 is past the last level; starting at level 10." },
        { -1, 3, "Level01", "The stored reached level -1 is not a level; starting at level 1." },
        { 0, 3, "Level01", null },
    };

    [Theory]
    [MemberData(nameof(StoredLevels))]
    public void A_stored_level_outside_the_list_boots_into_the_nearest_level_with_one_warning(int stored, int levels, string scene, string? warning)
    {
        _game = new GameHarness(levels: levels);
        _game.Open(GameHarness.BootScene);
        // Written after the boot scene has opened and before the load, which reads it at the time
        // of the call.
        _game.Prefs.SetInt("ReachedLevel", stored);

        _game.OnMainThread(() => _game.Flow.LoadSceneByIndex(0));
        _game.Step();

        Assert.Equal(scene, _game.ActiveScene);
        var warnings = _game.Log.Entries.Where(e => e.Level == Lanternmoth.Engine.LogLevel.Warning).Select(e => e.Line);
        // A null warning means that no warning may be logged; otherwise exactly this one is
        // allowed.
        Assert.Equal(warning is null ? [] : [warning], warnings);
    }

    [Fact]
    public void The_store_button_opens_the_releases_page_and_says_so()
    {
        _game = new GameHarness();
        _game.Open("Level01");
        _game.Flow.GoToPlayStoreOrAppStore();

        var url = GameSettings.DefaultStorePageUrl;
        Assert.Equal([url], _game.Links.Opened);
        Assert.Matches("^https://[^/]+/.+/releases$", url);
        // The .invalid top-level domain is reserved and never resolves, so a link using it could
        // not open a page.
        Assert.DoesNotContain(".invalid", url, StringComparison.Ordinal);
        Assert.Contains("Opening the store page: " + url, _game.Lines);
    }

    [Fact]
    public void Quitting_uploads_the_progress_of_the_current_scene()
    {
        _game = new GameHarness();
        _game.Open("Level02");
        _game.Http.Started.Clear();
        _game.OnMainThread(_game.Runtime.Quit);
        Assert.Equal([Save], _game.Http.Started);
        // Opening level 2 alone does not write this key, as the row in Moves that steps back from
        // level 2 shows with its 0; the 2 comes from quitting.
        Assert.Equal(2, _game.Prefs.GetInt("ReachedLevel"));
    }
}
