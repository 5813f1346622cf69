/*
 * Sends the backend malformed, oversized, unknown or misdirected requests and checks that each
 * gets the expected status in an error envelope. The upload theory goes further: it stores known
 * progress, sends a form with one field spoiled, and reads the progress back to prove nothing was
 * written. The other theories look only at the answer. The tables hold the cases, and the server
 * passed to the constructor supplies the client they share, so the tests register fresh devices or
 * use identities that are never registered.
 */
using Lanternmoth.Backend.Tests.Support;

namespace Lanternmoth.Backend.Tests;

/// <summary>Refused input changes nothing; run on every storage engine by the classes that derive from it.</summary>
public abstract class BadRequestTests(BackendServer server)
{
    /// <summary>
    /// Well formed but belonging to no account, so it gets past the input checks and is answered
    /// with 404 instead of 400.
    /// </summary>
    private const string UnknownEmail = "guest-00000000000000000000000000000000@guest.lanternmoth.invalid";

    /// <summary>
    /// Names as the answers spell them. The upload form differs: it sends pathPredictions where the
    /// answer has path_predictions.
    /// </summary>
    private static readonly string[] ProgressKeys = ["levels", "coins", "lives", "hints", "destroyers", "path_predictions"];

    private readonly HttpClient _client = server.Client;

    /// <summary>
    /// Field to spoil, value to send in its place, expected status. The numbers cover text that
    /// lenient parsers accept (sign, leading space, exponent) and overflow: 2147483648 is one more
    /// than an int holds, and the twenty nines exceed 64 bits too. The long address comes to 260
    /// characters.
    /// </summary>
    public static TheoryData<string, string?, int> RejectedUploads => new()
    {
        // A null value leaves the field out.
        { "emailId", null, 400 },
        { "emailId", "", 400 },
        { "levels", null, 400 },
        { "pathPredictions", null, 400 },
        { "coins", "abc", 400 },
        { "coins", "12.5", 400 },
        { "coins", "1e3", 400 },
        { "coins", " 5", 400 },
        { "coins", "+5", 400 },
        { "coins", "-1", 400 },
        // An empty skill count is "not set"; anything else that is not a count still fails.
        { "hints", " ", 400 },
        { "hints", "x", 400 },
        { "destroyers", "-1", 400 },
        { "pathPredictions", "1000001", 400 },
        { "lives", "\u0663", 400 }, // a digit, but not an ASCII one
        { "coins", "2147483648", 400 },
        { "coins", "99999999999999999999", 400 },
        { "levels", "100001", 400 },
        { "emailId", new string('g', 250) + "@x.invalid", 400 },
        { "emailId", "guest one@guest.lanternmoth.invalid", 400 },
        { "emailId", UnknownEmail, 404 },
    };

    /// <summary>
    /// Bodies are written out already encoded so that a repeated mobile_id, an escaped space or an
    /// escaped line break reaches the server exactly as given. The push token rows also fix the
    /// order of checks: a missing or 1025-character token gives 400 even though the device is
    /// unknown, and only a well-formed request gets as far as the 404.
    /// </summary>
    public static TheoryData<string, string, int> RejectedRequests => new()
    {
        { Api.Register, "device_name=a&os_version=b&os_system=android", 400 },
        { Api.Register, "mobile_id=&device_name=a&os_version=b&os_system=android", 400 },
        { Api.Register, $"mobile_id={new string('d', 129)}&device_name=a&os_version=b&os_system=android", 400 },
        { Api.Register, "mobile_id=a%20b&device_name=a&os_version=b&os_system=android", 400 },
        { Api.Register, "mobile_id=dev-x&device_name=a%0Ab&os_version=b&os_system=android", 400 },
        { Api.Register, $"mobile_id=dev-x&device_name={new string('n', 129)}&os_version=b&os_system=android", 400 },
        { Api.Register, "mobile_id=dev-x&device_name=a&os_version=b", 400 },
        { Api.Register, "mobile_id=dev-x&mobile_id=dev-y&device_name=a&os_version=b&os_system=android", 400 },
        { Api.Gameplay, "", 400 },
        { Api.Gameplay, "emailId=device-never-registered", 404 },
        { Api.PushToken, "mobile_id=device-never-registered", 400 },
        { Api.PushToken, "mobile_id=device-never-registered&fcm_token=t1", 404 },
        { Api.PushToken, $"mobile_id=device-never-registered&fcm_token={new string('t', 1025)}", 400 },
        { Api.GamePushToken, "game_id=abc&mobile_id=device-never-registered&fcm_token=t1", 400 },
        { Api.GamePushToken, "game_id=23005&mobile_id=device-never-registered&fcm_token=t1", 400 },
        { Api.GamePushToken, "mobile_id=device-never-registered&fcm_token=t1", 400 },
    };

    /// <summary>
    /// Several statuses are listed where the size may be caught either as a bad form (400) or as
    /// too large a body (413). The 40 small fields are few bytes, so that row tests the number of
    /// fields rather than the size. A request with no body and no content type counts as a foreign
    /// type, 415.
    /// </summary>
    public static TheoryData<string, string?, string?, int[]> RefusedBodies => new()
    {
        { Api.Save, new string('k', 2 * 1024 * 1024) + "=1", "application/x-www-form-urlencoded", [400, 413] },
        { Api.Save, "coins=" + new string('9', 20 * 1024), "application/x-www-form-urlencoded", [400, 413] },
        { Api.Save, string.Join('&', Enumerable.Range(0, 40).Select(i => $"f{i}=1")), "application/x-www-form-urlencoded", [400] },
        { Api.Save, """{"emailId":"x"}""", "application/json", [415] },
        { Api.Register, "--b\r\nContent-Disposition: form-data; name=\"mobile_id\"\r\n\r\nx\r\n--b--\r\n", "multipart/form-data; boundary=b", [415] },
        { Api.Gameplay, null, null, [415] },
    };

    /// <summary>
    /// Registering the same device again is how the stored progress is read back, so this also
    /// relies on a repeat registration leaving progress and updated_at alone.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(RejectedUploads))]
    public async Task Rejected_upload_answers_an_error_and_leaves_progress_unchanged(string field, string? value, int status)
    {
        var device = Api.NewDeviceId();
        var email = (await _client.RegisterAsync(device)).UserText("email");
        var before = await _client.PostFormAsync(Api.Save, Api.UploadForm(email, levels: "6", coins: "350"));
        // Every value differs from the saved levels 6 and coins 350 or is set explicitly, so a
        // partly applied upload would show. The spoiled field is taken out first; otherwise it
        // would be sent twice and could be refused for that instead.
        var form = Api.UploadForm(email, levels: "7", coins: "400", lives: "1", hints: "9", destroyers: "9", pathPredictions: "9")
            .Where(f => f.Item1 != field)
            .ToList();
        if (value is not null)
        {
            form.Add((field, value));
        }

        var answer = await _client.PostFormAsync(Api.Save, [.. form]);
        var after = await _client.RegisterAsync(device);

        answer.AssertError(status);
        // The refused value must not be echoed. Values of one or two characters, such as "x" or
        // "-1", are left out because they could occur in the error text by chance.
        if (value is { Length: > 2 })
        {
            Assert.DoesNotContain(value, answer.Text, StringComparison.Ordinal);
        }

        Assert.Equal(ProgressKeys.Select(before.UserText), ProgressKeys.Select(after.UserText));
        // Catches a write that put the same numbers back, which the comparison of progress alone
        // would miss.
        Assert.Equal(before.UserText("updated_at"), after.UserText("updated_at"));
    }

    [SkippableTheory]
    [MemberData(nameof(RejectedRequests))]
    public async Task Rejected_request_answers_an_error_envelope(string path, string body, int status)
    {
        var answer = await _client.PostRawAsync(path, body, "application/x-www-form-urlencoded");

        answer.AssertError(status);
    }

    [SkippableTheory]
    [MemberData(nameof(RefusedBodies))]
    public async Task Oversized_or_foreign_body_is_refused_with_an_envelope(
        string path, string? body, string? contentType, int[] statuses)
    {
        // The server may answer an oversized body before it has all arrived and close.
        var answer = await RawHttp.PostAsync(_client.BaseAddress!, path, body, contentType);

        // The status is first matched against the allowed ones; the actual one is then passed on
        // so that the envelope is checked whichever was sent.
        Assert.Contains(answer.Status, statuses);
        answer.AssertError(answer.Status);
    }

    /// <summary>
    /// The path is used as written, so the /api prefix is spelled out here. The first row is a
    /// known path with the wrong method, hence 405; the others match no route.
    /// </summary>
    [SkippableTheory]
    [InlineData("GET", "/api" + Api.Save, 405)]
    [InlineData("POST", "/api/user/list", 404)]
    [InlineData("GET", "/", 404)]
    public async Task Unknown_route_or_method_answers_an_envelope(string method, string path, int status)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), path);

        var answer = await _client.ExchangeAsync(request);

        answer.AssertError(status);
    }
}
