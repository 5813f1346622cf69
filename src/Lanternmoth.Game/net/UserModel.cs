namespace QuillonClient;

/// <summary>The backend's answer to registration and progress upload.</summary>
public sealed class UserModel
{
    public string? message { get; set; }

    public bool error { get; set; }

    public int statusCode { get; set; }

    public Data? data { get; set; }

    /// <summary>The application version the backend considers current.</summary>
    public string? version { get; set; }
}
