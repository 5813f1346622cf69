/*
 * Plays whole sessions of the headless game against the real backend. A test seeds preferences,
 * the backend or both, opens the boot scene and steps frames until a log line shows that the
 * exchange is over; only then does it compare preferences, live components and the backend's
 * record. Log lines are therefore the synchronisation points, and changing their wording in the
 * game breaks the waits here. The live components sit in static slots that a harness clears when
 * it is created and disposed, so they must be read while their harness is the current one.
 */
using Lanternmoth.Engine;
using QuillonClient;

namespace Lanternmoth.Game.Tests.net;

/// <summary>Registration, uploads and the update check against the real backend on a loopback port.</summary>
[Collection(GameStatics.Name)]
public sealed class AccountSyncTests(LoopbackBackend backend) : IDisposable
{
    /// <summary>
    /// Keeps only the latest harness that Game made, so a test that makes two has to dispose the
    /// first itself.
    /// </summary>
    private GameHarness? _game;

    public void Dispose() => _game?.Dispose();

    /// <summary>
    /// Five levels by default, so that a reached level of 4 or 5 has a scene to load. Without an
    /// apiUrl the game talks to the shared backend; the offline tests pass a refused address
    /// instead.
    /// </summary>
    private GameHarness Game(string? appVersion = null, int levels = 5, string? apiUrl = null) =>
        _game = new GameHarness(levels, appVersion, apiUrl ?? backend.BaseUrl + "/api");

    /// <summary>
    /// Covers the log since the last Clear, and needs Game to have been called first.
    /// </summary>
    private string AllLog => string.Join('\n', _game!.Lines);

    [Fact]
    public async Task Registration_replaces_the_devices_progress_with_the_backends_and_decides_the_first_level()
    {
        var game = Game();
        // Registering the harness's own device identifier beforehand makes the boot registration
        // find an existing account. The uploaded numbers differ from the local ones set below, so
        // the asserts can tell which side won.
        var user = await BackendSeed.RegisterAsync(backend.BaseUrl, game.Device.UniqueIdentifier);
        var email = user.GetProperty("email").GetString()!;
        await BackendSeed.UploadAsync(backend.BaseUrl, email, levels: 4, coins: 350, lives: 2, hints: 3, destroyers: 0, pathPredictions: 5);
        game.Prefs.SetInt("Gems", 5);
        game.Prefs.SetInt("ReachedLevel", 9);
        game.Prefs.SetInt("Life", 1);
        game.Prefs.SetString("Hints", "7");

        game.Open(GameHarness.BootScene);
        game.StepUntilLogged("Game uptodate");

        Assert.Equal(350, game.Prefs.GetInt("Gems"));
        // The backend's 4 replaces the local 9: registration may lower the reached level, while an
        // upload only raises it.
        Assert.Equal(4, game.Prefs.GetInt("ReachedLevel"));
        Assert.Equal(2, game.Prefs.GetInt("Life"));
        Assert.Equal("3", game.Prefs.GetString("Hints"));
        Assert.Equal("0", game.Prefs.GetString("Destroyers"));
        Assert.Equal("5", game.Prefs.GetString("PathPredictions"));
        Assert.Equal(email, game.Prefs.GetString("UserEmail"));
        Assert.Equal("1.0.0", game.Prefs.GetString("CurrentVersion"));
        var stored = game.Prefs.GetString("isUserLoggedIn");
        Assert.Contains(email, stored);
        // The record carries its numbers as text, so the same 350 is an integer in the preferences
        // and a string here.
        Assert.Equal("350", GameManager.Instance!.userModel!.data!.user!.coins);
        Assert.True(GameManager.Instance.isUserLoggedIn);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.False(game.Popup!.ActiveSelf);
        Assert.Contains(game.Lines, l => l.StartsWith("Response: ", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);

        // Index 0 asks for no particular level; the flow picks the scene from the reached level,
        // which is now 4.
        game.OnMainThread(() => game.Flow.LoadSceneByIndex(0));
        game.Step();
        Assert.Equal("Level04", game.ActiveScene);
        // Read after the scene change, so the check spans the entire run, including the logged
        // response, which must not show the email or the device identifier.
        Assert.DoesNotContain(email, AllLog);
        Assert.DoesNotContain(game.Device.UniqueIdentifier, AllLog);
    }

    [Fact]
    public async Task A_first_registration_after_playing_offline_keeps_the_progress_and_puts_it_on_the_backend()
    {
        var game = Game();
        game.Prefs.SetInt("Gems", 40);
        game.Prefs.SetInt("ReachedLevel", 3);
        game.Prefs.SetInt("Life", 2);
        game.Prefs.SetString("Hints", "2");

        game.Open(GameHarness.BootScene);
        // The upload follows the registration, so its answer is the sign that the backend holds
        // the progress. Waiting for the registration alone could read the record too early.
        game.StepUntil(() => game.Lines.Any(l => l.StartsWith("Response after saving data: ", StringComparison.Ordinal)));

        Assert.Equal((40, 3, 2, "2"), (game.Prefs.GetInt("Gems"), game.Prefs.GetInt("ReachedLevel"), game.Prefs.GetInt("Life"), game.Prefs.GetString("Hints")));
        // A second registration of the same device returns the existing record, which makes it a
        // way to read what the backend stored.
        var onBackend = await BackendSeed.RegisterAsync(backend.BaseUrl, game.Device.UniqueIdentifier);
        Assert.Equal(("40", "3", "2", "2"), (onBackend.GetProperty("coins").GetString(), onBackend.GetProperty("levels").GetString(),
            onBackend.GetProperty("lives").GetString(), onBackend.GetProperty("hints").GetString()));
    }

    /// <summary>
    /// The check compares for equality, not order: the older 0.9.9 asks for an update just as 1.0.1
    /// does, and so does a single trailing space.
    /// </summary>
    public static TheoryData<string, bool> Versions => new()
    {
        { "1.0.0", false },
        { "1.0.1", true },
        { "0.9.9", true },
        { "1.0.0 ", true },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void The_update_check_stops_the_clock_behind_the_popup_on_any_other_version(string appVersion, bool updateRequired)
    {
        var game = Game(appVersion);
        game.BootHasMenu = true;
        // Keeps the bar far from full while the test waits. The longest wait is 3000 frames of
        // 1/60 second, or 50 seconds of the 1000.
        game.BootBarSeconds = 1000f;
        game.Open(GameHarness.BootScene);
        game.StepUntil(() => game.Lines.Any(l => l.StartsWith("Versions : ", StringComparison.Ordinal)));

        Assert.Contains($"Versions : {appVersion} & 1.0.0", game.Lines);
        Assert.Contains(updateRequired ? "New update available" : "Game uptodate", game.Lines);
        Assert.Equal(updateRequired, game.Popup!.ActiveSelf);
        Assert.Equal(updateRequired ? 0f : 1f, game.Runtime.Time.TimeScale);

        var bar = game.Runtime.FindFirst<MainMenuController>()!._loadingBar!;
        float fill = bar.fillAmount;
        // Thirty frames are half a second of game time at scale 1, enough to move the bar. At
        // scale 0 no game time passes and the fill has to stay exactly equal, hence the plain
        // float comparison.
        game.Step(30);
        Assert.Equal(updateRequired, bar.fillAmount == fill);
    }

    /// <summary>
    /// Each row expects the larger of the two levels: 3 and 5 give 5, while 5 and 2 stay at 5.
    /// </summary>
    public static TheoryData<int, int, int> Uploads => new()
    {
        // stored reached level, level passed, reached level stored and sent
        { 3, 5, 5 },
        { 5, 0, 5 },
        { 5, 2, 5 },
        { 0, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Uploads))]
    public void An_upload_raises_the_reached_level_only_upwards_before_sending_it(int stored, int level, int expected)
    {
        var game = Game();
        game.Open(GameHarness.BootScene);
        // A device new to the backend uploads its own progress at once; that answer comes first.
        game.StepUntil(() => game.Lines.Any(l => l.StartsWith("Response after saving data: ", StringComparison.Ordinal)));
        game.Prefs.SetInt("ReachedLevel", stored);
        game.Prefs.SetInt("Gems", 40);
        // Drops the first upload's answer line. If it stayed, the wait below would end at once on
        // the old line, before the new answer arrived.
        game.Log.Clear();

        // The task is not awaited, and no frame runs before the next assert, so the raised level
        // must be stored in the synchronous part of the call, ahead of the answer.
        game.OnMainThread(() => _ = game.Flow.SaveGameEarningsAsync(level));
        Assert.Equal(expected, game.Prefs.GetInt("ReachedLevel"));
        game.StepUntil(() => game.Lines.Any(l => l.StartsWith("Response after saving data: ", StringComparison.Ordinal)));

        var user = GameManager.Instance!.userModel!.data!.user!;
        Assert.Equal(expected.ToString(), user.levels);
        Assert.Equal("40", user.coins);
        Assert.Contains(game.Lines, l => l.StartsWith("Data saved successfully gues", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Prefs.GetString("UserEmail"), AllLog);
        // Checked again because handling the answer could also write the preference.
        Assert.Equal(expected, game.Prefs.GetInt("ReachedLevel"));
    }

    [Fact]
    public async Task After_a_failed_registration_the_stored_login_check_brings_back_the_last_record()
    {
        var game = Game();
        var user = await BackendSeed.RegisterAsync(backend.BaseUrl, game.Device.UniqueIdentifier);
        game.Open(GameHarness.BootScene);
        game.StepUntilLogged("Game uptodate");
        var stored = game.Prefs.GetString("isUserLoggedIn");
        // Game is about to overwrite the field, so this harness has to be disposed here, which
        // also empties the static slots.
        game.Dispose();

        // The next launch: same store, no backend.
        var offline = Game(apiUrl: Loopback.RefusedApiUrl());
        // The new harness starts with empty preferences; copying this one key is what carries the
        // login over to the next launch.
        offline.Prefs.SetString("isUserLoggedIn", stored);
        offline.Open(GameHarness.BootScene);
        offline.StepUntilLogged("Login Failed");

        // No call can be answered at the refused address, so this email can only come from the
        // stored text.
        Assert.Equal(user.GetProperty("email").GetString(), GameManager.Instance!.userModel!.data!.user!.email);
        Assert.True(GameManager.Instance.isUserLoggedIn);
        Assert.DoesNotContain(offline.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_fresh_install_without_network_logs_the_failed_check_and_boots_into_level_1_from_its_own_values()
    {
        var game = Game(apiUrl: Loopback.RefusedApiUrl());
        game.Open(GameHarness.BootScene);
        game.StepUntilLogged("Login Failed");

        // With nothing stored, the check that follows the failed login has no record to restore.
        // It logs an error and leaves the game logged out, but the boot goes on.
        Assert.Null(GameManager.Instance!.userModel);
        Assert.False(GameManager.Instance.isUserLoggedIn);
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Error && e.Line.StartsWith("Stored login check failed: ", StringComparison.Ordinal));
        Assert.Equal("", game.Prefs.GetString("isUserLoggedIn"));

        game.OnMainThread(() => game.Flow.LoadSceneByIndex(0));
        game.Step();
        Assert.Equal("Level01", game.ActiveScene);
        Assert.Equal(3, game.Prefs.GetInt("Life"));
        Assert.Equal(1, game.Prefs.GetInt("ReachedLevel"));
        // The upload and the play report started by entering the level fail as well, each with its
        // own log line, and the level stays playable from local values.
        game.StepUntilLogged("Data saving Failed");
        game.StepUntilLogged("Gameplay Failed");
    }

    [Fact]
    public void A_play_report_for_a_known_device_succeeds()
    {
        var game = Game();
        game.Open(GameHarness.BootScene);
        // Waiting for the boot to finish ensures that the backend has registered the device before
        // the report names it.
        game.StepUntilLogged("Game uptodate");
        game.OnMainThread(game.Flow.UserGamePlayUpdate);
        game.StepUntilLogged("Gameplay Successful");
    }
}
