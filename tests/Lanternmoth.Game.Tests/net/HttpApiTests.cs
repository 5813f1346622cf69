/*
 * Checks how HttpApi turns server answers, refusals and stalls into ApiResponse values, using a
 * scripted server whose replies each test sets by path. Calls start on the harness's main thread
 * and finish only while frames are stepped, so the helpers combine both and let the tests read
 * like blocking code. Every test gets its own server and game, but HttpApi's facility is a static
 * slot, which is why the class belongs to the collection that runs alone.
 */
using Lanternmoth.Engine.Http;
using Newtonsoft.Json;
using QuillonClient;

namespace Lanternmoth.Game.Tests.net;

[Collection(GameStatics.Name)]
public sealed class HttpApiTests : IAsyncLifetime
{
    private ScriptedServer _server = null!;
    private GameHarness _game = null!;

    /// <summary>
    /// xUnit runs this before each test, on a new instance of the class. The harness constructor
    /// installs the facility that HttpApi uses.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await ScriptedServer.StartAsync();
        _game = new GameHarness();
    }

    public async Task DisposeAsync()
    {
        // The game goes first, so its HTTP facility is closed while the server is still up.
        _game.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Blocking on the task directly would hang, since its continuations run only when a frame is
    /// stepped. GetResult rethrows the call's own exception rather than an AggregateException,
    /// which the HTML page test relies on.
    /// </summary>
    private T Await<T>(Func<Task<T>> call)
    {
        Task<T> task = null!;
        _game.OnMainThread(() => task = call());
        _game.StepUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    private ApiResponse Post(string path, FormBody? form = null) => Await(() => HttpApi.Post(_server.ApiUrl + path, form, true));

    private ApiResponse Get(string path) => Await(() => HttpApi.Get(_server.ApiUrl + path));

    /// <summary>
    /// 299 and 300 sit on either side of the success boundary. The 400 row shows that property
    /// names match whatever their case, and the empty bodies give neither record, even on failure.
    /// </summary>
    public static TheoryData<int, string, bool, string?, int?, int?> Answers => new()
    {
        // status, body, success, error message, error status, envelope status
        { 200, "", true, null, null, null },
        { 200, """{"message":"ok","error":false,"statusCode":200,"version":"1.0.0"}""", true, null, null, 200 },
        { 299, """{"statusCode":299}""", true, null, null, 299 },
        { 300, """{"message":"moved","statusCode":300}""", false, "moved", 300, 300 },
        { 404, """{"message":"Not found","error":true,"statusCode":404}""", false, "Not found", 404, 404 },
        { 400, """{"Message":"Capitalised","ERROR":true,"StatusCode":400}""", false, "Capitalised", 400, 400 },
        { 503, "", false, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Post_classifies_the_status_and_reads_the_body_as_both_records(int status, string body, bool success, string? errorMessage, int? errorStatus, int? envelopeStatus)
    {
        _server.On("/x", status, body);
        var r = Post("/x");
        Assert.Equal(success, r.IsSuccess);
        Assert.Equal(body, r.Text);
        Assert.Equal(errorMessage, r.Error?.Message);
        Assert.Equal(errorStatus, r.Error?.StatusCode);
        Assert.Equal(envelopeStatus, r.Api?.StatusCode);
        if (success) Assert.Null(r.Error);
    }

    [Fact]
    public void Status_codes_outside_200_to_299_are_errors()
    {
        // In order: 199 is an error, 200 and 299 are not, 300 is, and so is 0.
        Assert.Equal(
            [true, false, false, true, true],
            new long[] { 199, 200, 299, 300, 0 }.Select(HttpApi.IsErrorOccured));
    }

    [Fact]
    public void An_html_error_page_fails_a_post_but_gives_a_get_a_local_error_record()
    {
        const string page = "<html><body><h1>500 Internal Server Error</h1></body></html>";
        _server.On("/x", 500, page, "text/html");

        // The page is not JSON. Post lets the parser's exception reach the caller, while Get below
        // turns it into an error record.
        Assert.ThrowsAny<JsonException>(() => Post("/x"));

        var get = Get("/x");
        Assert.False(get.IsSuccess);
        Assert.Equal(page, get.Text);
        Assert.Null(get.Api);
        Assert.NotNull(get.Error);
        Assert.StartsWith("Request was failed due to ", get.Error.Message);
        Assert.Contains("500", get.Error.Message);
        Assert.True(get.Error.Error);
        // The local record has a fixed 400 although the server sent 500; the real status appears
        // only in the message.
        Assert.Equal(400, get.Error.StatusCode);
    }

    [Fact]
    public void No_answer_is_a_failure_with_nothing_to_read()
    {
        var refused = Loopback.RefusedApiUrl();
        // Without an answer, Text is empty rather than null and both records are null. That tells
        // this failure apart from an error the server described.
        foreach (var r in new[] { Await(() => HttpApi.Post(refused + "/x", new FormBody().AddField("a", "b"))), Await(() => HttpApi.Get(refused + "/x")) })
        {
            Assert.False(r.IsSuccess);
            Assert.Equal("", r.Text);
            Assert.Null(r.Error);
            Assert.Null(r.Api);
        }
    }

    [Fact]
    public void A_form_goes_out_in_the_order_built_percent_encoded_from_utf8_with_nothing_but_its_content_type()
    {
        _server.On("/x", 200, "");
        Post("/x", new FormBody().AddField("mobile_id", "a b&c=d").AddField("os_system", "é/ü+").AddField("game_id", 23004));

        var request = Assert.Single(_server.Requests);
        Assert.Equal("POST", request.Method);
        // A space becomes %20 and a literal plus becomes %2B, so the two can't be confused. The
        // letter é is two bytes in UTF-8 and goes out as %C3%A9.
        Assert.Equal("mobile_id=a%20b%26c%3Dd&os_system=%C3%A9%2F%C3%BC%2B&game_id=23004", request.Body);
        Assert.Equal("application/x-www-form-urlencoded", request.ContentType);
        Assert.False(request.HasAuthorization);
    }

    [Fact]
    public void An_awaiting_caller_resumes_on_the_main_thread_in_a_frame_and_not_before()
    {
        _server.On("/x", 200, "");
        int mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        int resumedInFrame = -1;
        async Task Call()
        {
            await HttpApi.Post(_server.ApiUrl + "/x");
            resumedOn = Environment.CurrentManagedThreadId;
            resumedInFrame = _game.Runtime.Time.FrameCount;
        }

        _game.OnMainThread(() => _ = Call());
        // Wait, without stepping, until the answer is queued for the main thread.
        SpinWait.SpinUntil(() => _game.Runtime.MainThread.PendingCount > 0, TimeSpan.FromSeconds(30));
        // The answer is already queued, but no frame has run, so the code after the await must not
        // have started.
        Assert.Null(resumedOn);

        int frameBefore = _game.Runtime.Time.FrameCount;
        _game.Step();
        Assert.Equal(mainThread, resumedOn);
        // The queue is emptied inside the stepped frame, after the frame count has gone up by one.
        Assert.Equal(frameBefore + 1, resumedInFrame);
    }

    private const int OneMegabyte = 1024 * 1024;

    /// <summary>A JSON envelope of exactly the given size in bytes.</summary>
    private static string EnvelopeOfSize(int bytes)
    {
        const string head = "{\"message\":\"";
        const string tail = "\"}";
        // All characters are ASCII, so characters and bytes count the same. For 1048576 bytes, the
        // 12 of the head and 2 of the tail leave 1048562 for the filler.
        return head + new string('x', bytes - head.Length - tail.Length) + tail;
    }

    /// <summary>
    /// The limit is inclusive: exactly 1048576 bytes are taken and 1048577 are not. Chunked answers
    /// announce no length, so there the limit has to be noticed while reading.
    /// </summary>
    public static TheoryData<string, int, bool, bool> AnswerSizes => new()
    {
        // case, body bytes, sent chunked (no length given), taken
        { "1 MB with its length", OneMegabyte, false, true },
        { "1 MB chunked", OneMegabyte, true, true },
        { "a byte over 1 MB with its length", OneMegabyte + 1, false, false },
        { "a byte over 1 MB chunked", OneMegabyte + 1, true, false },
        { "3 MB chunked", 3 * OneMegabyte, true, false },
    };

    [Theory]
    [MemberData(nameof(AnswerSizes))]
    public void An_answer_over_1_MB_is_no_answer_and_none_of_it_is_kept(string name, int bytes, bool chunked, bool taken)
    {
        // The name only labels the row in the test results.
        _ = name;
        var body = EnvelopeOfSize(bytes);
        _server.On("/x", 200, body, chunked: chunked);

        foreach (var r in new[] { Post("/x"), Get("/x") })
        {
            Assert.Equal(taken, r.IsSuccess);
            // A refused answer must leave no partial text, so its length is 0 and not the part
            // read up to the limit.
            Assert.Equal(taken ? body.Length : 0, r.Text.Length);
            Assert.Null(r.Error);
        }
    }

    /// <summary>
    /// The first row stalls before any header, the second after the 12 bytes that open the JSON
    /// message, so the timeout has to cover reading the body too.
    /// </summary>
    public static TheoryData<string, bool, int?> HungServers => new()
    {
        // case, held before the headers, body bytes sent before the stall
        { "accepts and never answers", true, null },
        { "sends headers and part of the body, then stalls", false, 12 },
    };

    [Theory]
    [MemberData(nameof(HungServers))]
    public void A_call_past_the_timeout_fails_like_a_refused_connection(string name, bool held, int? stallAfterBytes)
    {
        _ = name;
        _server.On("/x", 200, """{"message":"late","statusCode":200}""", held: held, stallAfterBytes: stallAfterBytes);
        var timeout = TimeSpan.FromMilliseconds(300);
        using var bounded = new HttpFacility(_game.Runtime.MainThread, timeout);
        // Replaces the harness's facility in the static slot, so Post and Get below use the short
        // timeout. Disposing the harness empties the slot again.
        HttpApi.Facility = bounded;
        var clock = System.Diagnostics.Stopwatch.StartNew();

        foreach (var r in new[] { Post("/x"), Get("/x") })
        {
            Assert.False(r.IsSuccess);
            Assert.Equal("", r.Text);
            Assert.Null(r.Error);
            Assert.Null(r.Api);
        }
        // Shows that the failures came from waiting and not from an immediate refusal.
        Assert.True(clock.Elapsed >= timeout);
    }

    [Fact]
    public void The_facility_bounds_every_call_at_30_seconds_and_1_MB_unless_told_otherwise()
    {
        using var facility = new HttpFacility(_game.Runtime.MainThread);
        // These defaults apply when the constructor gets only the main thread; the timeout test
        // above passes its own.
        Assert.Equal(TimeSpan.FromSeconds(30), facility.Timeout);
        Assert.Equal(OneMegabyte, facility.MaxAnswerBytes);
    }
}
