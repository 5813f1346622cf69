namespace QuillonClient;

/// <summary>
/// The backend's user record. Counts are text (a JSON number is read as its digits), because
/// the skill counts are stored on the device exactly as received.
/// </summary>
public sealed class User
{
    public int id { get; set; }

    public string? name { get; set; }

    /// <summary>The guest's e-mail: the only thing an upload is checked against, so never logged whole.</summary>
    public string? email { get; set; }

    public string? scores { get; set; }

    public string? levels { get; set; }

    public string? coins { get; set; }

    public string? lives { get; set; }

    public string? hints { get; set; }

    public string? destroyers { get; set; }

    public string? path_predictions { get; set; }

    public DateTime created_at { get; set; }

    public DateTime updated_at { get; set; }

    public string? fcm_token { get; set; }

    public string? mobile_id { get; set; }

    public string? total_game_played { get; set; }
}
