namespace QuillonClient;

/// <summary>The error record of a failed call: read from the answer body, or built locally.</summary>
public sealed class ErrorResponse
{
    public string? Message { get; set; }

    public bool Error { get; set; }

    public int StatusCode { get; set; }

    public string? version { get; set; }
}
