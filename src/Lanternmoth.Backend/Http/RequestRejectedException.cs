namespace Lanternmoth.Backend.Http;

/// <summary>
/// A request the server refuses with a 4xx answer. Its message goes to the client, so it
/// names at most the offending field and never echoes what was sent.
/// </summary>
public sealed class RequestRejectedException : Exception
{
    public RequestRejectedException()
        : this(StatusCodes.Status400BadRequest, "Bad request")
    {
    }

    public RequestRejectedException(string message)
        : this(StatusCodes.Status400BadRequest, message)
    {
    }

    public RequestRejectedException(string message, Exception innerException)
        : base(message, innerException)
    {
        StatusCode = StatusCodes.Status400BadRequest;
    }

    public RequestRejectedException(int statusCode, string message)
        : base(message)
    {
        StatusCode = statusCode;
    }

    public int StatusCode { get; }
}
