using Lanternmoth.Engine.Http;
using Newtonsoft.Json;

namespace QuillonClient;

/// <summary>
/// The two backend calls. The calls themselves are class-wide; the network they use is the
/// runtime's HTTP facility, placed in <see cref="Facility"/> when the game's services are
/// installed on the runtime. A call's awaitable completes on the runtime's main thread.
/// </summary>
/// <remarks>
/// No authentication and no retry: <c>headerToken</c> adds nothing to a request. The facility
/// bounds every call (30 s, 1 MB of answer by default); a call past either bound ends as no
/// answer, like a refused connection, so no caller waits for the whole session and no answer
/// too large to be the backend's is read, logged or stored.
/// </remarks>
public static class HttpApi
{
    private const string LocalFailurePrefix = "Request was failed due to ";
    private const int LocalFailureStatus = 400;

    private static IHttpFacility? _facility;

    /// <summary>
    /// The runtime's HTTP facility. One game runtime per process, as with the game's other
    /// class-wide slots; a test installs its own runtime's facility before it calls.
    /// </summary>
    public static IHttpFacility? Facility
    {
        get => Volatile.Read(ref _facility);
        set => Volatile.Write(ref _facility, value);
    }

    /// <summary>True when the status is below 200 or 300 and above; 0 (no answer) is an error.</summary>
    public static bool IsErrorOccured(long statusCode) => statusCode < 200 || statusCode >= 300;

    /// <summary>
    /// A GET. On failure, an answer body that is not an error record is replaced by a local
    /// record naming the transfer's error; <see cref="ApiResponse.Api"/> is always none.
    /// </summary>
    /// <exception cref="InvalidOperationException">No facility is installed.</exception>
    public static async Task<ApiResponse> Get(string uri, bool headerToken = true) =>
        Answer(await RequireFacility().GetAsync(uri), readEnvelope: false);

    /// <summary>
    /// A form-encoded POST. Every answer body is read as the envelope, whatever the status: a
    /// body that is not a compatible JSON object (an HTML error page, say) fails the whole call
    /// with the reader's error instead of producing a result.
    /// </summary>
    /// <exception cref="JsonException">The answer body is not a compatible JSON object.</exception>
    /// <exception cref="InvalidOperationException">No facility is installed.</exception>
    public static async Task<ApiResponse> Post(string uri, FormBody? body = null, bool headerToken = false) =>
        Answer(await RequireFacility().PostFormAsync(uri, body ?? new FormBody()), readEnvelope: true);

    /// <summary>What both calls make of an exchange; only a POST reads the body as the envelope.</summary>
    private static ApiResponse Answer(HttpResult result, bool readEnvelope)
    {
        bool success = !IsErrorOccured(result.StatusCode);
        ErrorResponse? error = null;
        if (!success)
        {
            try
            {
                error = JsonConvert.DeserializeObject<ErrorResponse>(result.Text);
            }
            catch (JsonException)
            {
                // For a POST the envelope read below fails on the same body and ends the call.
                error = new ErrorResponse { Message = LocalFailurePrefix + result.ErrorText, Error = true, StatusCode = LocalFailureStatus };
            }
        }
        var api = readEnvelope ? JsonConvert.DeserializeObject<ApiMessage>(result.Text) : null;
        return new ApiResponse { IsSuccess = success, Text = result.Text, Api = api, Error = error };
    }

    private static IHttpFacility RequireFacility() =>
        Facility ?? throw new InvalidOperationException("No HTTP facility is installed: install the game's services on the runtime first.");
}
