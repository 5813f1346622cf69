/*
 * Sends one request of each kind to a server that captures its log, then checks that each left one
 * outcome line and that no line gives away the guest's e-mail or push token.
 */
using Lanternmoth.Backend.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Lanternmoth.Backend.Tests;

public sealed class RequestLogTests(LoggingBackendServer server) : IClassFixture<LoggingBackendServer>
{
    [Fact]
    public async Task Each_request_logs_its_outcome_without_e_mail_or_push_token()
    {
        var device = Api.NewDeviceId();
        var email = (await server.Client.RegisterAsync(device)).UserText("email");
        // Cuts out the part between the first hyphen and the at sign: "guest-ab12@host" gives
        // "ab12". Searching for that part alone also catches an address logged in pieces.
        var secret = email[(email.IndexOf('-') + 1)..email.IndexOf('@')];
        var token = "token-" + Guid.NewGuid().ToString("N");
        await server.Client.PostFormAsync(Api.Save, Api.UploadForm(email));
        // Not a number, so this upload is rejected; the refusal must be logged with the field's
        // name.
        await server.Client.PostFormAsync(Api.Save, Api.UploadForm(email, coins: "x"));
        await server.Client.PostFormAsync(Api.PushToken, ("mobile_id", device), ("fcm_token", token));
        await server.Client.PostFormAsync(Api.GamePushToken, ("game_id", Api.GameId), ("mobile_id", device), ("fcm_token", token));

        // Keeps the request outcome lines and drops whatever else the server logs.
        var requestLines = server.Log.Lines
            .Where(l => l.Level == LogLevel.Information && l.Text.StartsWith("POST /api/", StringComparison.Ordinal))
            .Select(l => l.Text)
            .ToList();

        // Collection wants exactly five lines in the order of the calls, so a missing or doubled
        // line fails.
        Assert.Collection(
            requestLines,
            l => Assert.Contains("/user/create/guest -> 200 created guest", l, StringComparison.Ordinal),
            l => Assert.Contains("/save/user/data -> 200 saved progress", l, StringComparison.Ordinal),
            l => Assert.Contains("/save/user/data -> 400 rejected: Field coins", l, StringComparison.Ordinal),
            l => Assert.Contains("/add/fcm/token -> 200", l, StringComparison.Ordinal),
            l => Assert.Contains("/add/token/fcm -> 200", l, StringComparison.Ordinal));
        // Goes over the whole log at every level, not just the outcome lines.
        Assert.All(server.Log.Lines, l =>
        {
            Assert.DoesNotContain(secret, l.Text, StringComparison.Ordinal);
            Assert.DoesNotContain(token, l.Text, StringComparison.Ordinal);
        });
    }
}
