/*
 * Exercises push setup and token upload inside a game that is run frame by frame. Each test builds
 * a GameHarness, keeps it in _game so that Dispose can end it, loads the boot scene, usually
 * through Boot, and then steps frames. Results are read from the harness's push counters,
 * preferences, log lines and started HTTP calls. Conditions such as the time scale or a failing
 * switch are set before the first frame, because setup begins there. Upload tests talk to the
 * shared backend or to a ScriptedServer of their own.
 */
using Lanternmoth.Engine.Storage;
using QuillonClient;

namespace Lanternmoth.Game.Tests.net;

/// <summary>
/// PushMessaging.instance and GameManager.Instance are static. xUnit runs the tests of one
/// collection one after another, so two games here do not overwrite each other's singletons.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class PushMessagingTests(LoopbackBackend backend) : IDisposable
{
    /// <summary>
    /// "tok-" plus 32 characters makes 36, the length quoted by the expected log lines "tok-… (36
    /// chars)". A token of another length or prefix needs those lines changed too.
    /// </summary>
    private const string Token = "tok-0123456789abcdef0123456789abcdef";
    private GameHarness? _game;

    public void Dispose() => _game?.Dispose();

    private PushMessaging Push => PushMessaging.instance!;

    /// <summary>Loads the boot scene and, before anything starts, gives the game manager a record.</summary>
    private void Boot(GameHarness game, UserModel? held = null, string? savedAt = null, double firstFrame = GameHarness.FrameTime)
    {
        // Stored before the scene loads, so the components find it however early they read it.
        if (savedAt is not null) game.Prefs.SetString("Last_Save_Fcm_Token_Time", savedAt);
        game.Runtime.Scenes.LoadImmediately(GameHarness.BootScene);
        // Loading has created the manager but no frame has run, so this is the one gap where a
        // record can be in place before the first step.
        if (held is not null) GameManager.Instance!.userModel = held;
        game.Runtime.Step(firstFrame);
    }

    private static UserModel Record(string fcmToken) => new() { version = "1.0.0", data = new Data { user = new User { fcm_token = fcmToken } } };

    /// <summary>
    /// TimeScaleAtStart covers the first frame and TimeScaleAfter the rest; Checks is the total
    /// number of setup attempts expected, the first included.
    /// </summary>
    public sealed record Retry(string Name, PushDependencyStatus Status, float TimeScaleAtStart, float TimeScaleAfter, bool HeldToken, int Checks, double FirstFrame = GameHarness.FrameTime)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Three checks means the attempt repeats; one means it ended because the record holds the
    /// token or the clock stopped. The last two rows both make the first attempt at game time 0,
    /// once through the time scale and once through an empty frame, so a time of 0 must not be
    /// taken for "no attempt yet".
    /// </summary>
    public static TheoryData<Retry> Retries => new()
    {
        new("unavailable: every 10 s of game clock", PushDependencyStatus.UnavailableMissing, 1f, 1f, false, 3),
        new("available but no token on record: still every 10 s", PushDependencyStatus.Available, 1f, 1f, false, 3),
        new("available with the record's token: once", PushDependencyStatus.Available, 1f, 1f, true, 1),
        new("clock stopped after start: once", PushDependencyStatus.UnavailableMissing, 1f, 0f, false, 1),
        new("first attempt at game time 0, clock stopped: still every 10 s once it runs", PushDependencyStatus.UnavailableMissing, 0f, 1f, false, 3),
        new("a first frame of no length: still every 10 s", PushDependencyStatus.UnavailableMissing, 1f, 1f, false, 3, FirstFrame: 0.0),
    };

    [Theory]
    [MemberData(nameof(Retries))]
    public void Setup_attempts_repeat_on_the_game_clock_while_incomplete(Retry retry)
    {
        var game = _game = new GameHarness();
        game.Push.Status = retry.Status;
        game.Runtime.Time.TimeScale = retry.TimeScaleAtStart;
        Boot(game, retry.HeldToken ? Record(Token) : null, firstFrame: retry.FirstFrame);
        // Changed only after Boot has run the first frame, so the first attempt still sees the
        // starting scale.
        game.Runtime.Time.TimeScale = retry.TimeScaleAfter;

        // 25 seconds of frames: attempts at about 0, 10 and 20 seconds of game clock.
        game.Step(25 * 60);
        Assert.Equal(retry.Checks, game.Push.ChecksStarted);
    }

    [Fact]
    public void Handlers_stay_attached_once_and_leave_when_disabled()
    {
        var game = _game = new GameHarness();
        Boot(game);
        game.Step(2);
        Assert.True(Push.isPushInitialize);
        // Attachment runs from more than one place during startup, so a count of one shows that
        // repeating it does not stack handlers.
        Assert.Equal(1, game.Push.TokenHandlerCount);
        Assert.Equal(1, game.Push.MessageHandlerCount);
        Assert.Equal(1, game.Push.TokenRegistrationEnabledCount);
        Assert.All(game.Push.Subscriptions, t => Assert.Equal("/topics/lanternmoth", t));
        // Unlike the handlers, subscriptions add up: a full start makes two, while a start that
        // ends early leaves one, as the last test shows.
        Assert.Equal(2, game.Push.Subscriptions.Count);

        Push.GameObject.SetActive(false);
        Assert.Equal(0, game.Push.TokenHandlerCount);
    }

    [Fact]
    public void The_push_component_survives_scene_changes_and_a_second_one_gives_way()
    {
        var game = _game = new GameHarness();
        Boot(game);
        var first = Push;
        // Loading the boot scene again brings in a second component. The first was captured
        // beforehand, so the reference comparison can tell which of them stayed.
        game.Runtime.Scenes.LoadImmediately(GameHarness.BootScene);
        game.Step();
        Assert.Same(first, PushMessaging.instance);
        Assert.Single(game.Runtime.FindAll<PushMessaging>());
        Assert.Equal(1, game.Push.TokenHandlerCount);
    }

    [Fact]
    public void A_failing_analytics_switch_is_logged_and_the_setup_goes_on()
    {
        var game = _game = new GameHarness();
        game.Push.FailAnalytics = true;
        Boot(game);
        Assert.Contains("Analytics setup failed: analytics unavailable", game.Lines);
        Assert.True(Push.isPushInitialize);
    }

    /// <summary>
    /// Held and SavedAt set up the game; Pending is the value expected under "Last_Saved_Fcm_Token"
    /// afterwards, and Line a log line that must appear.
    /// </summary>
    public sealed record TokenCase(string Name, UserModel? Held, string? SavedAt, string Pending, string Line)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Three hours before this is 12:09:26 on the same date, and one day before is the previous
    /// date. The harness clock has to stand on this date for both cases to mean what they say.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 14, 15, 9, 26);

    /// <summary>
    /// Only the case without a record leaves the token pending. In the last case the record's token
    /// is empty, so it is the saved time on the same date that holds the upload back.
    /// </summary>
    public static TheoryData<TokenCase> Skipped => new()
    {
        new("no record held: kept for later", null, null, Token, "Received Registration Token: tok-… (36 chars)"),
        new("the record already holds it", Record(Token), null, "", "This fcm token already stored into database"),
        new("uploaded earlier today", Record(""), StoredTime.Format(Now.AddHours(-3)), "", "Received Registration Token: tok-… (36 chars)"),
    };

    [Theory]
    [MemberData(nameof(Skipped))]
    public void Token_events_that_upload_nothing(TokenCase c)
    {
        var game = _game = new GameHarness(apiUrl: backend.BaseUrl + "/api");
        game.BootHasPush = true;
        Boot(game, c.Held, c.SavedAt);
        game.Http.Started.Clear();

        game.Push.DeliverToken(Token);
        game.Step(2);
        Assert.Equal(Token, Push.latestFcmToken);
        Assert.Contains(c.Line, game.Lines);
        Assert.Equal(c.Pending, game.Prefs.GetString("Last_Saved_Fcm_Token"));
        // Both upload paths contain "token", so this catches either of them while letting
        // unrelated calls pass.
        Assert.DoesNotContain(game.Http.Started, p => p.Contains("token", StringComparison.Ordinal) || p.Contains("fcm", StringComparison.Ordinal));
        Assert.DoesNotContain(Token, string.Join('\n', game.Lines));
    }

    [Fact]
    public async Task A_new_token_on_a_later_date_is_uploaded_twice_in_order_and_is_then_on_record()
    {
        var game = _game = new GameHarness(apiUrl: backend.BaseUrl + "/api");
        Boot(game, savedAt: StoredTime.Format(Now.AddDays(-1)));
        // The record must have arrived first; without one the token would just be kept as pending.
        game.StepUntilLogged("Game uptodate");
        game.Http.Started.Clear();

        game.Push.DeliverToken(Token);
        game.StepUntil(() => game.Log.Count("Fcm token is saved = tok-… (36 chars)") == 2);

        Assert.Equal([PushMessaging.TokenPath, PushMessaging.GameTokenPath], game.Http.Started);
        Assert.Equal(Token, Push.currentFcmToken);
        Assert.Equal(StoredTime.Format(game.Clock.Now), game.Prefs.GetString("Last_Save_Fcm_Token_Time"));
        // Registering the same device id again returns its user, which lets the test check what
        // the backend stored and not just what the game logged.
        var user = await BackendSeed.RegisterAsync(backend.BaseUrl, game.Device.UniqueIdentifier);
        Assert.Equal(Token, user.GetProperty("fcm_token").GetString());
        Assert.DoesNotContain(Token, string.Join('\n', game.Lines));

        // With the token on record the setup attempts stop.
        int checks = game.Push.ChecksStarted;
        // Another 25 seconds spans at least two retry intervals of 10 seconds, so a retry still
        // running would raise the count.
        game.Step(25 * 60);
        Assert.Equal(checks, game.Push.ChecksStarted);
    }

    [Fact]
    public void A_token_that_came_before_the_registration_answer_is_uploaded_at_the_next_delivery()
    {
        var game = _game = new GameHarness(apiUrl: backend.BaseUrl + "/api");
        // Boot is bypassed because it steps a frame; here the token has to arrive between loading
        // and the first frame.
        game.Runtime.Scenes.LoadImmediately(GameHarness.BootScene);
        game.Push.DeliverToken(Token);
        game.Step();
        Assert.Equal(Token, game.Prefs.GetString("Last_Saved_Fcm_Token"));

        game.StepUntilLogged("Game uptodate");
        game.Push.DeliverToken(Token);
        game.StepUntil(() => game.Log.Count("Fcm token is saved = tok-… (36 chars)") == 2);
    }

    [Fact]
    public async Task The_second_upload_follows_a_failed_first_with_the_game_id()
    {
        await using var server = await ScriptedServer.StartAsync();
        // The first upload fails and the second succeeds, which shows that the second does not
        // depend on the first one's result.
        server.On(PushMessaging.TokenPath, 404, """{"message":"Not found","error":true,"statusCode":404}""");
        server.On(PushMessaging.GameTokenPath, 200, """{"message":"Token saved","error":false,"statusCode":200,"version":"1.0.0"}""");
        var game = _game = new GameHarness(apiUrl: server.ApiUrl, configure: g => g.Device.UniqueIdentifier = "dev-7");
        Boot(game, Record(""));
        game.Push.DeliverToken(Token);
        game.StepUntilLogged("Fcm token is saved = tok-… (36 chars)");

        Assert.Equal(["Fcm token is not saved", "Fcm token is saved = tok-… (36 chars)"], game.Lines.Where(l => l.StartsWith("Fcm token", StringComparison.Ordinal)));
        var uploads = server.Requests.Where(r => r.Path.Contains("token", StringComparison.Ordinal)).ToList();
        // The bodies differ only in the leading game_id. The token appears literally because its
        // letters, digits and hyphen need no form escaping.
        Assert.Equal(
            [$"mobile_id=dev-7&fcm_token={Token}", $"game_id=23004&mobile_id=dev-7&fcm_token={Token}"],
            uploads.Select(r => r.Body));
        Assert.Equal([PushMessaging.TokenPath, PushMessaging.GameTokenPath], uploads.Select(r => r.Path));
    }

    [Fact]
    public void A_held_record_without_a_user_ends_the_start_before_its_own_attachment()
    {
        var game = _game = new GameHarness();
        // The record exists but its data is null, which is a different case from holding no record
        // at all.
        Boot(game, new UserModel { version = "1.0.0" });
        Assert.Contains(game.Log.Entries, e => e.Level == Engine.LogLevel.Error && e.Line.Contains("holds no user", StringComparison.Ordinal));
        // The attachment when enabled and the readiness continuation still did theirs.
        Assert.Equal(1, game.Push.TokenHandlerCount);
        Assert.Equal(["/topics/lanternmoth"], game.Push.Subscriptions);
    }
}
