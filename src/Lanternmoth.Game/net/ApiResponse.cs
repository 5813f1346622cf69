namespace QuillonClient;

/// <summary>The result of one call.</summary>
public sealed class ApiResponse
{
    /// <summary>True for an HTTP status of 200 to 299.</summary>
    public bool IsSuccess { get; set; }

    /// <summary>The answer body as text; empty when there was none.</summary>
    public string Text { get; set; } = "";

    /// <summary>The body read as the envelope; set by Post only, none for an empty body.</summary>
    public ApiMessage? Api { get; set; }

    /// <summary>None on success; otherwise the body's error record, a local one (Get only), or none for an empty body.</summary>
    public ErrorResponse? Error { get; set; }
}
