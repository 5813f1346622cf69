using System.Text.Json.Serialization;

namespace Lanternmoth.Backend.Wire;

/// <summary>The answer of every call that carries no user record, errors included.</summary>
public sealed class ApiEnvelope
{
    [JsonPropertyName("message")]
    public required string Message { get; init; }

    [JsonPropertyName("error")]
    public required bool Error { get; init; }

    [JsonPropertyName("statusCode")]
    public required int StatusCode { get; init; }

    [JsonPropertyName("version")]
    public required string Version { get; init; }
}
