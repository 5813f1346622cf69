/*
 * Puts the user record under a "user" key within the answer's data.
 */
using System.Text.Json.Serialization;

namespace Lanternmoth.Backend.Wire;

public sealed class UserData
{
    [JsonPropertyName("user")]
    public required UserRecord User { get; init; }
}
