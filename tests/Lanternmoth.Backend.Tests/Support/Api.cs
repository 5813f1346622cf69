/*
 * Sends the game's form posts and turns each HTTP reply into an Answer for the tests.
 * PostFormAsync encodes the fields and hands them to PostRawAsync, which adds the "/api" prefix
 * and sends through ExchangeAsync, where the reply is read and parsed. A test that needs an
 * unusual body, content type or request can enter at one of the later steps. RegisterAsync and
 * AssertError add the checks for a successful registration and for an error reply.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Lanternmoth.Backend.Tests.Support;

/// <summary>The calls the game makes, with the form fields it sends.</summary>
public static class Api
{
    /// <summary>
    /// These paths leave out "/api", which PostRawAsync puts in front; a request built for
    /// ExchangeAsync must carry it itself.
    /// </summary>
    public const string Register = "/user/create/guest";
    public const string Gameplay = "/new/gameplay";
    public const string Save = "/save/user/data";
    public const string PushToken = "/add/fcm/token";
    public const string GamePushToken = "/add/token/fcm";

    public const string GameId = "23004";

    /// <summary>
    /// A new GUID on each call keeps tests that share a server from meeting each other's devices.
    /// </summary>
    public static string NewDeviceId() => "device-" + Guid.NewGuid().ToString("N");

    public static (string, string)[] RegistrationForm(string mobileId) =>
    [
        ("mobile_id", mobileId),
        ("device_name", "Pixel 7"),
        ("os_version", "Android OS 14 / API-34"),
        ("os_system", "android"),
    ];

    /// <summary>
    /// The counts are strings so that a test can also send text that is not a number.
    /// </summary>
    public static (string Name, string Value)[] UploadForm(
        string email, string levels = "4", string coins = "350", string lives = "2",
        string hints = "3", string destroyers = "0", string pathPredictions = "5") =>
    [
        ("emailId", email),
        ("scores", "0"),
        ("levels", levels),
        ("coins", coins),
        ("lives", lives),
        ("hints", hints),
        ("destroyers", destroyers),
        ("pathPredictions", pathPredictions),
    ];

    public static Task<Answer> PostFormAsync(this HttpClient client, string path, params (string Name, string Value)[] fields)
    {
        // Escaping keeps "&" and "=" inside a value from splitting the form: "14 / API-34" goes
        // out as "14%20%2F%20API-34". Fields keep their order, and a repeated name is sent twice.
        var body = string.Join('&', fields.Select(f => Uri.EscapeDataString(f.Name) + "=" + Uri.EscapeDataString(f.Value)));
        return client.PostRawAsync(path, body, "application/x-www-form-urlencoded");
    }

    public static async Task<Answer> PostRawAsync(this HttpClient client, string path, string? body, string? contentType)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api" + path);
        // With a null body the request has no content, and contentType is ignored; an empty string
        // still sends content of length zero with its header.
        if (body is not null)
        {
            request.Content = new StringContent(body, Encoding.UTF8);
            // StringContent sets a text/plain type of its own, so it is replaced by exactly what
            // the caller gave, or removed for null.
            request.Content.Headers.ContentType = contentType is null ? null : MediaTypeHeaderValue.Parse(contentType);
        }

        return await ExchangeAsync(client, request);
    }

    public static async Task<Answer> ExchangeAsync(this HttpClient client, HttpRequestMessage request)
    {
        using var response = await client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        using var document = JsonDocument.Parse(text);
        // The clone outlives the document, which is disposed on return and would leave the
        // original element unusable.
        return new Answer((int)response.StatusCode, document.RootElement.Clone(), text, response.Headers);
    }

    public static async Task<Answer> RegisterAsync(this HttpClient client, string mobileId)
    {
        var answer = await client.PostFormAsync(Register, RegistrationForm(mobileId));
        Assert.Equal(200, answer.Status);
        return answer;
    }

    /// <summary>
    /// Asserts the error envelope: exactly the four keys, the error flag, and the HTTP
    /// status repeated in the body.
    /// </summary>
    public static void AssertError(this Answer answer, int status)
    {
        Assert.Equal(status, answer.Status);
        // Sorting makes the check independent of the order in the body, so the expected names must
        // stay in ordinal order; a missing or extra key fails.
        Assert.Equal(
            ["error", "message", "statusCode", "version"],
            answer.Body.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.True(answer.Body.GetProperty("error").GetBoolean());
        Assert.Equal(status, answer.Body.GetProperty("statusCode").GetInt32());
        Assert.Equal("1.0.0", answer.Body.GetProperty("version").GetString());
        Assert.False(string.IsNullOrEmpty(answer.Body.GetProperty("message").GetString()));
        // These search the whole raw text, so a leaked detail fails the test whichever field it
        // sits in.
        Assert.DoesNotContain("exception", answer.Text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("sqlite", answer.Text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("postgres", answer.Text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("npgsql", answer.Text, StringComparison.OrdinalIgnoreCase);
    }
}
