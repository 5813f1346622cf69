/*
 * Answers with a user record beside the same message, error, statusCode and version keys that
 * ApiEnvelope writes, so the client finds the record at data.user.
 */
using System.Text.Json.Serialization;

namespace Lanternmoth.Backend.Wire;

/// <summary>The answer of registration and progress upload.</summary>
public sealed class UserModel
{
    [JsonPropertyName("message")]
    public required string Message { get; init; }

    [JsonPropertyName("error")]
    public required bool Error { get; init; }

    [JsonPropertyName("statusCode")]
    public required int StatusCode { get; init; }

    [JsonPropertyName("data")]
    public required UserData Data { get; init; }

    [JsonPropertyName("version")]
    public required string Version { get; init; }
}
