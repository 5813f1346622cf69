/*
 * Drives the guest API over HTTP: registering a device, uploading progress, reporting plays and
 * storing push tokens, then checking the JSON answers. Registration doubles as the way to read a
 * guest back, because repeating it for a known device returns the stored record, so most tests
 * write something and then register again. The derived classes share one server among their tests,
 * so each test makes new device ids and never relies on an empty database. The HTTP calls, forms
 * and answer helpers come from the test support code.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Lanternmoth.Backend.Tests.Support;

namespace Lanternmoth.Backend.Tests;

/// <summary>The guest calls end to end; run on every storage engine by the classes that derive from it.</summary>
public abstract partial class GuestFlowTests(BackendServer server)
{
    /// <summary>
    /// The order counts as well as the names: the registration test compares this as a sequence, so
    /// an added, missing, renamed or reordered key fails it.
    /// </summary>
    private static readonly string[] UserKeys =
    [
        "id", "name", "email", "scores", "levels", "coins", "lives", "hints", "destroyers",
        "path_predictions", "created_at", "updated_at", "fcm_token", "mobile_id", "total_game_played",
    ];

    /// <summary>
    /// Belongs to the server fixture, which outlives a single test, so nothing here disposes it.
    /// </summary>
    private readonly HttpClient _client = server.Client;

    /// <summary>
    /// The skippable attributes let a derived class skip from its constructor when its storage
    /// engine is not available; a plain Fact would report that as a failure.
    /// </summary>
    [SkippableFact]
    public async Task Registration_creates_a_guest_with_the_record_the_game_reads()
    {
        var device = Api.NewDeviceId();

        var answer = await _client.RegisterAsync(device);

        // Compares names in document order, so the envelope must keep exactly these five keys in
        // this order.
        Assert.Equal(["message", "error", "statusCode", "data", "version"], answer.Body.EnumerateObject().Select(p => p.Name));
        Assert.False(answer.Body.GetProperty("error").GetBoolean());
        Assert.Equal(200, answer.Body.GetProperty("statusCode").GetInt32());
        Assert.Equal("1.0.0", answer.Body.GetProperty("version").GetString());
        Assert.Equal(["user"], answer.Body.GetProperty("data").EnumerateObject().Select(p => p.Name));

        var user = answer.User;
        Assert.Equal(UserKeys, user.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Number, user.GetProperty("id").ValueKind);
        // Even the counts travel as strings; only the id is a number. A null value fails here too,
        // because its kind is Null and not String.
        foreach (var key in UserKeys.Except(["id"]))
        {
            Assert.Equal(JsonValueKind.String, user.GetProperty(key).ValueKind);
        }

        // There is no assertion to make: Parse throws on text that is not a date, and that fails
        // the test.
        DateTime.Parse(answer.UserText("created_at"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        DateTime.Parse(answer.UserText("updated_at"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.Matches(GuestEmail(), answer.UserText("email"));
        Assert.Equal(device, answer.UserText("mobile_id"));
        // A fresh install: nothing reached, three lives, one of each skill.
        Assert.Equal(
            ["0", "0", "0", "3", "1", "1", "1", "", "0"],
            new[] { "scores", "levels", "coins", "lives", "hints", "destroyers", "path_predictions", "fcm_token", "total_game_played" }
                .Select(answer.UserText));
    }

    /// <summary>
    /// Covers both ways progress comes back: in the answer to the upload itself and in the answer
    /// to a later registration of the same device.
    /// </summary>
    [SkippableFact]
    public async Task Upload_stores_progress_and_a_reinstall_gets_it_back()
    {
        var device = Api.NewDeviceId();
        var first = await _client.RegisterAsync(device);
        var email = first.UserText("email");

        var upload = await _client.PostFormAsync(
            Api.Save, Api.UploadForm(email, levels: "012", coins: "350", lives: "2", hints: "3", destroyers: "0", pathPredictions: "5"));
        // Stands for the reinstall: the game knows only its device id again, and must get the old
        // guest and not a new one.
        var again = await _client.RegisterAsync(device);

        Assert.Equal(200, upload.Status);
        Assert.False(upload.Body.GetProperty("error").GetBoolean());
        // Both answers must agree on identity and counts. The level was sent as "012" and is
        // expected as "12", which shows that the text is not stored as it came.
        foreach (var answer in new[] { upload, again })
        {
            Assert.Equal(first.User.GetProperty("id").GetInt32(), answer.User.GetProperty("id").GetInt32());
            Assert.Equal(email, answer.UserText("email"));
            Assert.Equal(first.UserText("name"), answer.UserText("name"));
            // Stored as validated numbers, so they come back in plain decimal form.
            Assert.Equal(
                ["12", "350", "2", "3", "0", "5"],
                new[] { "levels", "coins", "lives", "hints", "destroyers", "path_predictions" }.Select(answer.UserText));
        }

        // Equal times are accepted, since registration and upload can fall within one step of the
        // timestamp's precision.
        Assert.True(
            DateTime.Parse(upload.UserText("updated_at"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind)
            >= DateTime.Parse(first.UserText("updated_at"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));
    }

    /// <summary>
    /// The stored level is the higher of the two uploads, in whichever order they come. With 7 and
    /// then 5 it stays 7, while coins still drop from 400 to 300 and lives from 3 to 1.
    /// </summary>
    [SkippableTheory]
    [InlineData("7", "5", "7")]
    [InlineData("5", "7", "7")]
    [InlineData("7", "7", "7")]
    [InlineData("7", "0", "7")]
    public async Task Reached_level_never_goes_back_while_the_rest_follows_the_latest_upload(
        string firstLevel, string secondLevel, string storedLevel)
    {
        var device = Api.NewDeviceId();
        var email = (await _client.RegisterAsync(device)).UserText("email");

        await _client.PostFormAsync(Api.Save, Api.UploadForm(email, levels: firstLevel, coins: "400", lives: "3", hints: "4"));
        var late = await _client.PostFormAsync(Api.Save, Api.UploadForm(email, levels: secondLevel, coins: "300", lives: "1", hints: "2"));
        var again = await _client.RegisterAsync(device);

        foreach (var answer in new[] { late, again })
        {
            Assert.Equal(200, answer.Status);
            Assert.Equal(
                [storedLevel, "300", "1", "2"],
                new[] { "levels", "coins", "lives", "hints" }.Select(answer.UserText));
        }
    }

    /// <summary>
    /// The stored skills are 6, 7 and 5, and the second upload sends 7, 8 and 9 with one of them
    /// blanked. Blank hints therefore give 6, 8, 9: the old hints with the new destroyers and path
    /// predictions.
    /// </summary>
    [SkippableTheory]
    [InlineData("hints", new[] { "6", "8", "9" })]
    [InlineData("destroyers", new[] { "7", "7", "9" })]
    [InlineData("pathPredictions", new[] { "7", "8", "5" })]
    public async Task Empty_skill_count_keeps_the_stored_count_and_the_rest_is_saved(string emptyField, string[] skills)
    {
        var device = Api.NewDeviceId();
        var email = (await _client.RegisterAsync(device)).UserText("email");
        await _client.PostFormAsync(Api.Save, Api.UploadForm(email, levels: "3", coins: "50", hints: "6", destroyers: "7", pathPredictions: "5"));
        // Matches on the form's field name, which differs from the key in the answer
        // (pathPredictions against path_predictions). A name that is not in the form would blank
        // nothing, and the expected counts would then not match.
        var form = Api.UploadForm(email, levels: "4", coins: "120", lives: "2", hints: "7", destroyers: "8", pathPredictions: "9")
            .Select(f => f.Name == emptyField ? (f.Name, "") : f)
            .ToArray();

        var upload = await _client.PostFormAsync(Api.Save, form);
        var again = await _client.RegisterAsync(device);

        foreach (var answer in new[] { upload, again })
        {
            Assert.Equal(200, answer.Status);
            Assert.Equal(["4", "120", "2"], new[] { "levels", "coins", "lives" }.Select(answer.UserText));
            Assert.Equal(skills, new[] { "hints", "destroyers", "path_predictions" }.Select(answer.UserText));
        }
    }

    /// <summary>
    /// Two reports for one device must show as 2 there and leave the second device at 0, so a
    /// counter shared between guests would be caught.
    /// </summary>
    [SkippableFact]
    public async Task Play_reports_are_counted_for_the_reporting_device()
    {
        var device = Api.NewDeviceId();
        var other = Api.NewDeviceId();
        await _client.RegisterAsync(device);
        await _client.RegisterAsync(other);

        // The game names the device under "emailId" in this call.
        var answers = new[]
        {
            await _client.PostFormAsync(Api.Gameplay, ("emailId", device)),
            await _client.PostFormAsync(Api.Gameplay, ("emailId", device)),
        };

        Assert.All(answers, a => Assert.Equal(200, a.Status));
        // The answer to a report carries no guest record, so the count can only be read by
        // registering again.
        Assert.All(answers, a => Assert.False(a.Body.TryGetProperty("data", out _)));
        Assert.Equal("2", (await _client.RegisterAsync(device)).UserText("total_game_played"));
        Assert.Equal("0", (await _client.RegisterAsync(other)).UserText("total_game_played"));
    }

    /// <summary>
    /// Two routes store the same token. The flag marks the one whose form also carries the game id.
    /// </summary>
    [SkippableTheory]
    [InlineData(Api.PushToken, false)]
    [InlineData(Api.GamePushToken, true)]
    public async Task Push_token_is_kept_on_the_guest(string path, bool withGameId)
    {
        var device = Api.NewDeviceId();
        await _client.RegisterAsync(device);
        // A new value for each run, so that finding it on the guest proves that this call stored
        // it.
        var token = "cX1:APA91b" + Guid.NewGuid().ToString("N");
        List<(string, string)> form = [("mobile_id", device), ("fcm_token", token)];
        if (withGameId)
        {
            form.Insert(0, ("game_id", Api.GameId));
        }

        var answer = await _client.PostFormAsync(path, [.. form]);

        Assert.Equal(200, answer.Status);
        Assert.False(answer.Body.GetProperty("error").GetBoolean());
        Assert.False(answer.Body.TryGetProperty("data", out _));
        Assert.Equal(token, (await _client.RegisterAsync(device)).UserText("fcm_token"));
    }

    /// <summary>
    /// Guest A's coins and token are written before B exists, so a leak into B's answers would have
    /// something to show.
    /// </summary>
    [SkippableFact]
    public async Task Guests_cannot_see_each_other()
    {
        var deviceA = Api.NewDeviceId();
        var deviceB = Api.NewDeviceId();
        var emailA = (await _client.RegisterAsync(deviceA)).UserText("email");
        var tokenA = "token-" + Guid.NewGuid().ToString("N");
        await _client.PostFormAsync(Api.Save, Api.UploadForm(emailA, coins: "999"));
        await _client.PostFormAsync(Api.PushToken, ("mobile_id", deviceA), ("fcm_token", tokenA));

        var b = await _client.RegisterAsync(deviceB);
        var bUpload = await _client.PostFormAsync(Api.Save, Api.UploadForm(b.UserText("email"), coins: "5"));
        // Read only after B's upload, so that an upload landing on the wrong guest would turn A's
        // 999 coins into 5.
        var a = await _client.RegisterAsync(deviceA);

        Assert.NotEqual(emailA, b.UserText("email"));
        Assert.NotEqual(a.User.GetProperty("id").GetInt32(), b.User.GetProperty("id").GetInt32());
        Assert.Equal("0", b.UserText("coins"));
        Assert.Equal("999", a.UserText("coins"));
        // Searches the raw answer text and not single fields, so A's data is found wherever in the
        // answer it might turn up.
        foreach (var text in new[] { b.Text, bUpload.Text })
        {
            Assert.DoesNotContain(emailA, text, StringComparison.Ordinal);
            Assert.DoesNotContain(deviceA, text, StringComparison.Ordinal);
            Assert.DoesNotContain(tokenA, text, StringComparison.Ordinal);
        }

        Assert.DoesNotContain(b.UserText("email"), a.Text, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task Simultaneous_first_registrations_of_one_device_make_one_guest()
    {
        var device = Api.NewDeviceId();

        // WhenAll runs through the lazy query and starts all eight calls before waiting for any,
        // so they compete to create the same guest. A lookup followed by an unguarded insert could
        // give two guests or an error here.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => _client.RegisterAsync(device)));

        // All eight callers must be told the same e-mail, including those that lost the race,
        // since later uploads name the guest by it.
        Assert.Single(answers.Select(a => a.UserText("email")).Distinct());
        Assert.Single(answers.Select(a => a.User.GetProperty("id").GetInt32()).Distinct());
    }

    /// <summary>
    /// Exactly 32 lowercase hex digits between "guest-" and the fixed domain. The body is generated
    /// at build time, which is why the class is partial.
    /// </summary>
    [GeneratedRegex("^guest-[0-9a-f]{32}@guest\\.lanternmoth\\.invalid$")]
    private static partial Regex GuestEmail();
}
