using System.Net.Http.Headers;
using System.Text;

namespace Lanternmoth.Engine.Http;

/// <summary>
/// The real HTTP facility: one shared <see cref="HttpClient"/> for the whole runtime (a client
/// per request leaves sockets in TIME_WAIT and runs several times slower). The transfer runs on
/// the thread pool; only its finished result is handed to the main thread.
/// </summary>
/// <remarks>
/// No timeout of its own by default: a transfer that never finishes keeps its call pending,
/// which is what the game's calls expect. A program that wants a bound passes one.
/// </remarks>
public sealed class HttpFacility : IHttpFacility, IDisposable
{
    private readonly HttpClient _client;
    private readonly SynchronizationContext _mainThread;

    /// <param name="mainThread">Where results are delivered: the runtime's <see cref="Runtime.MainThread"/>.</param>
    /// <param name="timeout">Upper bound on one transfer; none when null.</param>
    public HttpFacility(SynchronizationContext mainThread, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        _mainThread = mainThread;
        _client = new HttpClient(new SocketsHttpHandler
        {
            // Pooled connections are renewed now and then, so a changed address is seen.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        })
        {
            Timeout = timeout ?? Timeout.InfiniteTimeSpan,
        };
    }

    public Task<HttpResult> GetAsync(string uri) => Deliver(() => new HttpRequestMessage(HttpMethod.Get, uri));

    public Task<HttpResult> PostFormAsync(string uri, FormBody form)
    {
        ArgumentNullException.ThrowIfNull(form);
        // Encoded now, on the caller's thread: the caller may change its form once the call has started.
        var body = Encoding.UTF8.GetBytes(form.Encode());
        return Deliver(() =>
        {
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue(FormBody.MediaType);
            return new HttpRequestMessage(HttpMethod.Post, uri) { Content = content };
        });
    }

    public void Dispose() => _client.Dispose();

    private Task<HttpResult> Deliver(Func<HttpRequestMessage> makeRequest)
    {
        // Continuations run inline when the result is set in the pump, so an awaiting caller
        // resumes in that same pump rather than one frame later.
        var done = new TaskCompletionSource<HttpResult>();
        _ = Task.Run(async () =>
        {
            var result = await ExchangeAsync(makeRequest).ConfigureAwait(false);
            _mainThread.Post(static s =>
            {
                var (tcs, r) = ((TaskCompletionSource<HttpResult>, HttpResult))s!;
                tcs.SetResult(r);
            }, (done, result));
        });
        return done.Task;
    }

    private async Task<HttpResult> ExchangeAsync(Func<HttpRequestMessage> makeRequest)
    {
        try
        {
            using var request = makeRequest();
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            int status = (int)response.StatusCode;
            var error = status is >= 200 and <= 299 ? "" : $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd();
            return new HttpResult(status, text, error);
        }
        catch (Exception e)
        {
            // Refused, unresolved, reset, cut-off bodies, a bad or unsupported address: all mean no
            // answer, and the task must complete on the main thread whatever went wrong.
            return HttpResult.NoAnswer(e.Message);
        }
    }
}
