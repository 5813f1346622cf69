/*
 * Posts forms to the backend as a game session would, so that a test can start from an existing
 * account, and also builds answer text for a scripted server. Registration comes first, because
 * the upload identifies the account by the email in the record it returns. Both go through one
 * posting method, which fails the test at once when the backend refuses a request.
 */
using System.Text.Json;

namespace Lanternmoth.Game.Tests.net;

/// <summary>Sets the real backend up the way an earlier run of the game would have, straight over HTTP.</summary>
public static class BackendSeed
{
    private static readonly HttpClient Client = new();

    public static async Task<JsonElement> PostAsync(string baseUrl, string path, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value)));
        using var response = await Client.PostAsync(baseUrl + "/api" + path, content);
        var text = await response.Content.ReadAsStringAsync();
        // The answer's text is the assert message, so a refused seed shows what the backend said.
        Assert.True(response.IsSuccessStatusCode, text);
        // Clone detaches the element from its JsonDocument, so callers can keep it without holding
        // or disposing the document.
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>Registers the device and returns its user record.</summary>
    public static async Task<JsonElement> RegisterAsync(string baseUrl, string mobileId)
    {
        // A known mobile_id gets its existing record back, so tests also call this to read the
        // current state.
        var answer = await PostAsync(baseUrl, "/user/create/guest",
            ("mobile_id", mobileId), ("device_name", "Seed"), ("os_version", "Seed OS"), ("os_system", "android"));
        return answer.GetProperty("data").GetProperty("user");
    }

    /// <summary>
    /// Overwrites progress for the account with this email. The scores field is sent as 0 whatever
    /// the other values are.
    /// </summary>
    public static async Task UploadAsync(string baseUrl, string email, int levels, int coins, int lives, int hints, int destroyers, int pathPredictions)
    {
        await PostAsync(baseUrl, "/save/user/data",
            ("emailId", email), ("scores", "0"), ("levels", levels.ToString()), ("coins", coins.ToString()),
            ("lives", lives.ToString()), ("hints", hints.ToString()), ("destroyers", destroyers.ToString()),
            ("pathPredictions", pathPredictions.ToString()));
    }

    /// <summary>A user answer as the backend writes it, for a scripted server to send.</summary>
    public static string UserAnswer(string version, string coins = "\"0\"", string levels = "\"0\"", string lives = "\"3\"", string fcmToken = "", string email = "guest-0123456789abcdef@guest.lanternmoth.invalid") => $$$"""
        {"message":"Guest found","error":false,"statusCode":200,"data":{"user":{"id":7,"name":"Guest a1b2c3","email":"{{{email}}}","scores":"0","levels":{{{levels}}},"coins":{{{coins}}},"lives":{{{lives}}},"hints":"1","destroyers":"1","path_predictions":"1","created_at":"2026-01-02T03:04:05Z","updated_at":"2026-01-02T03:04:05Z","fcm_token":"{{{fcmToken}}}","mobile_id":"device","total_game_played":"0"}},"version":"{{{version}}}"}
        """;
}
