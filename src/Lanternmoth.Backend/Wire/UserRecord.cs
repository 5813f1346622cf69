/*
 * Fixes the JSON shape of one user, filled from a stored Guest by UserRecordMapping.ToUserRecord.
 * The attributes set the keys, so renaming a C# property leaves the JSON alone, while changing an
 * attribute's text changes what the client receives.
 */
using System.Text.Json.Serialization;

namespace Lanternmoth.Backend.Wire;

/// <summary>
/// The user as the game reads it. Counts travel as decimal text because the client
/// stores some of them verbatim as text.
/// </summary>
public sealed class UserRecord
{
    /// <summary>
    /// Goes out as a JSON number, unlike the counts below: 7 here, but "7" for coins.
    /// </summary>
    [JsonPropertyName("id")]
    public required int Id { get; init; }

    [JsonPropertyName("name")]
    public required string Name { get; init; }

    [JsonPropertyName("email")]
    public required string Email { get; init; }

    [JsonPropertyName("scores")]
    public required string Scores { get; init; }

    [JsonPropertyName("levels")]
    public required string Levels { get; init; }

    [JsonPropertyName("coins")]
    public required string Coins { get; init; }

    [JsonPropertyName("lives")]
    public required string Lives { get; init; }

    [JsonPropertyName("hints")]
    public required string Hints { get; init; }

    [JsonPropertyName("destroyers")]
    public required string Destroyers { get; init; }

    [JsonPropertyName("path_predictions")]
    public required string PathPredictions { get; init; }

    /// <summary>
    /// System.Text.Json writes this as ISO 8601 text; whether a Z or an offset follows depends on
    /// the value's Kind.
    /// </summary>
    [JsonPropertyName("created_at")]
    public required DateTime CreatedAt { get; init; }

    [JsonPropertyName("updated_at")]
    public required DateTime UpdatedAt { get; init; }

    [JsonPropertyName("fcm_token")]
    public required string FcmToken { get; init; }

    [JsonPropertyName("mobile_id")]
    public required string MobileId { get; init; }

    [JsonPropertyName("total_game_played")]
    public required string TotalGamePlayed { get; init; }
}
