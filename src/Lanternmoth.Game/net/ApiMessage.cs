namespace QuillonClient;

/// <summary>The backend's answer envelope, read from any answer body.</summary>
public sealed class ApiMessage
{
    public string? Message { get; set; }

    public bool Error { get; set; }

    public int StatusCode { get; set; }

    public string? version { get; set; }
}
