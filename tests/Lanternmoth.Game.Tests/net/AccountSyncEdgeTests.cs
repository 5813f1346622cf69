/*
 * Runs the game against a local scripted server and checks what its account calls leave in the
 * stored preferences, the log, the update popup and the clock. The server starts before each test,
 * and Game builds the harness on its address. An answer has to be set with On before the step that
 * triggers its request: opening the boot scene sends the guest registration, while saves and
 * gameplay updates are called through game.Flow on the main thread. Answers arrive while frames
 * are stepped, so tests step until a log line or a request count shows up and only then assert.
 */
using Lanternmoth.Engine;

namespace Lanternmoth.Game.Tests.net;

/// <summary>Answers the real backend never gives, from a scripted loopback server.</summary>
[Collection(GameStatics.Name)]
public sealed class AccountSyncEdgeTests : IAsyncLifetime
{
    private const string AppVersion = "1.0.0";
    private ScriptedServer _server = null!;
    /// <summary>
    /// Stays null until a test calls Game, hence the null check when disposing.
    /// </summary>
    private GameHarness? _game;

    public async Task InitializeAsync() => _server = await ScriptedServer.StartAsync();

    /// <summary>
    /// The game goes first because it is the one calling the server.
    /// </summary>
    public async Task DisposeAsync()
    {
        _game?.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Keeps the harness for DisposeAsync. The field holds one game, so a test should call this
    /// once.
    /// </summary>
    private GameHarness Game(Action<GameHarness>? configure = null) =>
        _game = new GameHarness(levels: 3, appVersion: AppVersion, apiUrl: _server.ApiUrl, configure: configure);

    /// <summary>
    /// One registration answer and its expected result. Outcome is the start of the log line that
    /// ends the wait, CheckRuns the expected login flag, and StoredText the answer text that should
    /// be in the preferences afterwards.
    /// </summary>
    public sealed record Answer(string Name, int Status, string Body, string ContentType, string Outcome, bool CheckRuns, int Gems, string StoredText)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// An earlier answer already on the device. Its 77 coins differ from the 5 gems the tests set,
    /// so coins wrongly taken from the stored text would show. The inner quotes make coins a JSON
    /// string; without them it is a number, as in the 350 case.
    /// </summary>
    private static readonly string Previous = BackendSeed.UserAnswer(AppVersion, coins: "\"77\"");

    /// <summary>
    /// A 200 answer with a body is stored before its user is read, so an answer without a user or
    /// with unreadable coins still replaces the earlier text while the gems stay at 5. Error
    /// statuses and an empty body leave the earlier text alone. The 404 with JSON counts as
    /// handled, so the login check still runs and finds the earlier answer.
    /// </summary>
    public static TheoryData<Answer> RegistrationAnswers => new()
    {
        new("404 with a JSON body", 404, """{"message":"Not found","error":true,"statusCode":404}""", "application/json", "Login Failed", true, 5, Previous),
        new("500 with an HTML page", 500, "<html><body>Server Error</body></html>", "text/html", "Guest registration failed: ", false, 5, Previous),
        new("200 with an empty body", 200, "", "application/json", "Guest registration failed: No user record is held.", false, 5, Previous),
        new("200 without a user", 200, """{"message":"odd","version":"1.0.0"}""", "application/json", "Guest registration failed: The answer holds no user.", false, 5,
            """{"message":"odd","version":"1.0.0"}"""),
        new("200 with coins that are not a number", 200, BackendSeed.UserAnswer(AppVersion, coins: "\"lots\""), "application/json",
            "Guest registration failed: The answer's coins is not a whole number.", false, 5, BackendSeed.UserAnswer(AppVersion, coins: "\"lots\"")),
        new("200 with coins as a JSON number", 200, BackendSeed.UserAnswer(AppVersion, coins: "350"), "application/json", "Game uptodate", true, 350,
            BackendSeed.UserAnswer(AppVersion, coins: "350")),
    };

    [Theory]
    [MemberData(nameof(RegistrationAnswers))]
    public void Registration_answers(Answer answer)
    {
        _server.On("/user/create/guest", answer.Status, answer.Body, answer.ContentType);
        var game = Game();
        game.Prefs.SetInt("Gems", 5);
        // This key holds the full text of the last stored answer, unlike the GameManager field of
        // the same name, which is a flag.
        game.Prefs.SetString("isUserLoggedIn", Previous);
        game.Open(GameHarness.BootScene);
        game.StepUntil(() => game.Lines.Any(l => l.StartsWith(answer.Outcome, StringComparison.Ordinal)));
        game.Step(3);

        Assert.Equal(answer.Gems, game.Prefs.GetInt("Gems"));
        Assert.Equal(answer.StoredText, game.Prefs.GetString("isUserLoggedIn"));
        // The stored-login check runs after any handled answer, and reads back what is stored.
        Assert.Equal(answer.CheckRuns, GameManager.Instance!.isUserLoggedIn);
    }

    public static TheoryData<string, int, bool> LongAnswers => new()
    {
        // case, characters of padding in the user's name, taken
        { "100 KB: taken, stored whole, logged short", 100 * 1024, true },
        { "2 MB: no answer, nothing of it stored or logged", 2 * 1024 * 1024, false },
    };

    [Theory]
    [MemberData(nameof(LongAnswers))]
    public void A_long_registration_answer_is_never_logged_whole_and_one_over_1_MB_is_not_taken(string name, int padding, bool taken)
    {
        // The name only labels the case in the test list.
        _ = name;
        // Pads the answer by swapping the seeded user name for a run of n's: 102,400 of them stay
        // under the 1 MB limit and 2,097,152 go over it. Replace changes nothing if the seed's
        // name differs, so the two must be kept in step.
        var body = BackendSeed.UserAnswer(AppVersion, coins: "\"350\"").Replace("\"Guest a1b2c3\"", $"\"{new string('n', padding)}\"", StringComparison.Ordinal);
        _server.On("/user/create/guest", 200, body);
        var game = Game();
        game.Prefs.SetInt("Gems", 5);
        game.Prefs.SetString("isUserLoggedIn", Previous);
        game.Open(GameHarness.BootScene);
        // Taken and refused answers end in different log lines, so any of the three ends the wait.
        game.StepUntil(() => game.Lines.Any(l => l.StartsWith("Stored login check", StringComparison.Ordinal) || l == "Login Failed" || l == "Game uptodate"));
        game.Step(3);

        Assert.Equal(taken ? 350 : 5, game.Prefs.GetInt("Gems"));
        Assert.Equal(taken ? body : Previous, game.Prefs.GetString("isUserLoggedIn"));
        Assert.Equal(!taken, game.Lines.Contains("Login Failed"));
        // Applies to both cases: the taken answer is stored at over 100 KB, yet no line about it
        // may reach 4096 characters.
        Assert.All(game.Lines, l => Assert.True(l.Length < 4096, $"a log line of {l.Length} characters"));
    }

    /// <summary>
    /// One registration and the progress expected after it. DevicePlayed decides whether progress
    /// is written beforehand, and a null Upload means that no save request may be sent.
    /// </summary>
    public sealed record Registration(string Name, string Message, bool DevicePlayed, int Gems, int Reached, int Life, string Hints, string? Upload)
    {
        public override string ToString() => Name;
    }

    private const string Email = "guest-0123456789abcdef@guest.lanternmoth.invalid";

    /// <summary>
    /// The message decides who wins: only "Guest created" keeps the device's values and uploads
    /// them. In the first row destroyers goes up as 1 because the device never stored any. The
    /// second row uploads too, but with nothing played it sends the server's own starting values
    /// back.
    /// </summary>
    public static TheoryData<Registration> Registrations => new()
    {
        // The server's guest holds 0 coins, level 0, 3 lives, one of each skill.
        new("a new guest keeps the device's offline progress and uploads it", "Guest created", true, 40, 3, 2, "2",
            $"emailId={Uri.EscapeDataString(Email)}&scores=0&levels=3&coins=40&lives=2&hints=2&destroyers=1&pathPredictions=5"),
        new("a new guest on a device that never played takes the server's start", "Guest created", false, 0, 0, 3, "1",
            $"emailId={Uri.EscapeDataString(Email)}&scores=0&levels=0&coins=0&lives=3&hints=1&destroyers=1&pathPredictions=1"),
        new("a known guest's values replace the device's", "Guest found", true, 0, 0, 3, "1", null),
        new("any other answer is taken as a known guest", "Welcome back", true, 0, 0, 3, "1", null),
    };

    [Theory]
    [MemberData(nameof(Registrations))]
    public void A_new_guest_keeps_what_the_device_played_offline(Registration registration)
    {
        var answer = BackendSeed.UserAnswer(AppVersion, email: Email).Replace("\"Guest found\"", $"\"{registration.Message}\"", StringComparison.Ordinal);
        _server.On("/user/create/guest", 200, answer);
        // Set for every case, so an upload that should not happen is answered normally and then
        // shows up in the requests.
        _server.On("/save/user/data", 200, BackendSeed.UserAnswer(AppVersion, email: Email));
        var game = Game();
        if (registration.DevicePlayed)
        {
            game.Prefs.SetInt("Gems", 40);
            game.Prefs.SetInt("ReachedLevel", 3);
            game.Prefs.SetInt("Life", 2);
            game.Prefs.SetString("Hints", "2");
            game.Prefs.SetString("PathPredictions", "5");
        }

        game.Open(GameHarness.BootScene);
        game.StepUntil(() => game.Lines.Any(l => l.StartsWith("Response: ", StringComparison.Ordinal)));
        // Waits only where an upload is expected; in the other cases this line would never be
        // logged.
        if (registration.Upload is not null) game.StepUntil(() => game.Lines.Any(l => l.StartsWith("Response after saving data: ", StringComparison.Ordinal)));
        game.Step(3);

        Assert.Equal(registration.Gems, game.Prefs.GetInt("Gems"));
        Assert.Equal(registration.Reached, game.Prefs.GetInt("ReachedLevel"));
        Assert.Equal(registration.Life, game.Prefs.GetInt("Life"));
        Assert.Equal(registration.Hints, game.Prefs.GetString("Hints"));
        Assert.Equal(Email, game.Prefs.GetString("UserEmail"));
        var uploads = _server.Requests.Where(r => r.Path == "/save/user/data").Select(r => r.Body);
        // Compares the full list of bodies, so a second upload fails as surely as a missing one or
        // a changed field order.
        Assert.Equal(registration.Upload is null ? [] : [registration.Upload], uploads);
    }

    [Fact]
    public void A_coin_text_that_does_not_parse_keeps_the_writes_made_before_it()
    {
        _server.On("/user/create/guest", 200, BackendSeed.UserAnswer(AppVersion, coins: "\"lots\"", email: "guest-ffff@x.invalid"));
        var game = Game();
        game.Open(GameHarness.BootScene);
        game.StepUntil(() => game.Lines.Any(l => l.StartsWith("Guest registration failed: ", StringComparison.Ordinal)));
        Assert.Equal("guest-ffff@x.invalid", game.Prefs.GetString("UserEmail"));
        // HasKey tells a value that was never written from a stored 0. The email is written before
        // the coins are parsed, so it survives the failure while Gems is not touched.
        Assert.False(game.Prefs.HasKey("Gems"));
    }

    [Fact]
    public void The_calls_send_their_fields_in_order_with_the_skill_defaults()
    {
        // The refused registration leaves no email behind, which is why the save below sends an
        // empty emailId.
        _server.On("/user/create/guest", 404, """{"message":"Not found"}""");
        var game = Game(g =>
        {
            g.Device.UniqueIdentifier = "dev-1";
            g.Device.DeviceName = "Desk Top";
            g.Device.OperatingSystem = "Linux 6.1 x86_64";
        });
        game.Open(GameHarness.BootScene);
        game.StepUntilLogged("Login Failed");
        game.Prefs.SetInt("Gems", 12);
        game.Prefs.SetInt("ReachedLevel", 3);
        game.Prefs.SetInt("Life", 2);
        // An empty stored text is sent as it is, while Hints, which is not stored at all, goes out
        // as the default 1.
        game.Prefs.SetString("Destroyers", "");
        game.Prefs.SetString("PathPredictions", "4");

        game.OnMainThread(() =>
        {
            // The task is not awaited here, because the frames stepped below are what let the call
            // finish.
            _ = game.Flow.SaveGameEarningsAsync(0);
            game.Flow.UserGamePlayUpdate();
        });
        // The three are the registration, the save and the gameplay update. Each has its own path,
        // which the dictionary below relies on, as a repeated key would throw.
        game.StepUntil(() => _server.Requests.Count == 3);

        Assert.Contains("Saving Path Prediction Data: 4", game.Lines);
        var bodies = _server.Requests.ToDictionary(r => r.Path, r => r.Body);
        Assert.Equal("mobile_id=dev-1&device_name=Desk%20Top&os_version=Linux%206.1%20x86_64&os_system=android", bodies["/user/create/guest"]);
        Assert.Equal("emailId=&scores=0&levels=3&coins=12&lives=2&hints=1&destroyers=&pathPredictions=4", bodies["/save/user/data"]);
        Assert.Equal("emailId=dev-1", bodies["/new/gameplay"]);
    }

    /// <summary>
    /// One late save answer: whether it arrives after the scene change, whether the next scene has
    /// a popup, and the popup state and time scale expected in that next scene.
    /// </summary>
    public sealed record Late(string Name, bool ArrivesAfterChange, bool NextHasPopup, string Version, bool PopupShown, float TimeScale)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The popup shows and the clock stops only if the version differs and the live scene has a
    /// popup. It makes no difference whether the answer came before or after the change: a popup
    /// already due in Level01 has to appear again in Level02.
    /// </summary>
    public static TheoryData<Late> LateAnswers => new()
    {
        new("another version, after the change, popup there", true, true, "2.0.0", true, 0f),
        new("another version, after the change, no popup there", true, false, "2.0.0", false, 1f),
        new("another version, before the change, popup there", false, true, "2.0.0", true, 0f),
        new("another version, before the change, no popup there", false, false, "2.0.0", false, 1f),
        new("same version, after the change", true, true, AppVersion, false, 1f),
    };

    [Theory]
    [MemberData(nameof(LateAnswers))]
    public void An_answer_reaches_the_popup_of_the_live_scene_and_never_leaves_the_clock_stopped_without_one(Late late)
    {
        // The reply is held until Release, so the test decides on which side of the scene change
        // it lands.
        var reply = _server.On("/save/user/data", 200, BackendSeed.UserAnswer(late.Version), held: true);
        var game = Game(g =>
        {
            if (!late.NextHasPopup) g.LevelsWithoutPopup.Add(2);
        });
        game.Open("Level01");
        var firstPopup = game.Popup!;
        game.OnMainThread(() => _ = game.Flow.SaveGameEarningsAsync(0));
        // The request must have reached the server before the scene changes, or the answer would
        // not be a late one.
        game.StepUntil(() => _server.Requests.Count == 1);

        if (late.ArrivesAfterChange)
        {
            game.Open("Level02");
            reply.Release();
            game.StepUntil(() => game.Lines.Any(l => l.StartsWith("Response after saving data: ", StringComparison.Ordinal)));
        }
        else
        {
            reply.Release();
            game.StepUntil(() => game.Lines.Any(l => l.StartsWith("Response after saving data: ", StringComparison.Ordinal)));
            // While Level01 is still live its own popup must react, whatever the next scene has.
            Assert.Equal(late.Version != AppVersion, firstPopup.ActiveSelf);
            Assert.Equal(late.Version != AppVersion ? 0f : 1f, game.Runtime.Time.TimeScale);
            game.Open("Level02");
        }

        Assert.Equal("Level02", game.ActiveScene);
        Assert.True(firstPopup.IsDestroyed);
        // A scene without a popup gives null here, which counts as not shown.
        Assert.Equal(late.PopupShown, game.Popup is { } popup && popup.ActiveSelf);
        Assert.Equal(late.TimeScale, game.Runtime.Time.TimeScale);
        // One more frame makes sure that nothing stops or restarts the clock a step later.
        game.Step();
        Assert.Equal(late.TimeScale, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void An_answer_with_the_same_version_after_a_different_one_lets_the_game_go_on()
    {
        var game = Game();
        _server.On("/save/user/data", 200, BackendSeed.UserAnswer("2.0.0"));
        game.Open("Level01");
        game.OnMainThread(() => _ = game.Flow.SaveGameEarningsAsync(0));
        game.StepUntilLogged("New update available");
        Assert.True(game.Popup!.ActiveSelf);

        // Setting the same path again replaces the earlier answer for the requests that follow.
        _server.On("/save/user/data", 200, BackendSeed.UserAnswer(AppVersion));
        game.OnMainThread(() => _ = game.Flow.SaveGameEarningsAsync(0));
        game.StepUntilLogged("Game uptodate");
        // The matching version must undo both effects of the earlier answer, the open popup and
        // the stopped clock.
        Assert.False(game.Popup!.ActiveSelf);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
