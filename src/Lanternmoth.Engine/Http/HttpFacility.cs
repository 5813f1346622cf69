using System.Net.Http.Headers;
using System.Text;

namespace Lanternmoth.Engine.Http;

/// <summary>
/// The real HTTP facility: one shared <see cref="HttpClient"/> for the whole runtime (a client
/// per request leaves sockets in TIME_WAIT and runs several times slower). The transfer runs on
/// the thread pool; only its finished result is handed to the main thread.
/// </summary>
/// <remarks>
/// Every exchange is bounded in time and in size, so a server that never answers, or answers
/// without end, cannot keep a call pending for the session or fill memory: past
/// <see cref="Timeout"/> (headers and body together) or past <see cref="MaxAnswerBytes"/> of body
/// the exchange ends as no answer, like a refused connection, and the body read so far is
/// dropped unseen.
/// </remarks>
public sealed class HttpFacility : IHttpFacility, IDisposable
{
    /// <summary>Far above any answer the game's backend gives (a user record is under 1 KB).</summary>
    public const int DefaultMaxAnswerBytes = 1024 * 1024;

    /// <summary>Long enough for a slow mobile link, short enough that a hung server is noticed in one session.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private const int ReadChunkBytes = 16 * 1024;

    private readonly HttpClient _client;
    private readonly SynchronizationContext _mainThread;

    /// <param name="mainThread">Where results are delivered: the runtime's <see cref="Runtime.MainThread"/>.</param>
    /// <param name="timeout">Upper bound on one exchange, answer body included; <see cref="DefaultTimeout"/> when null.</param>
    /// <param name="maxAnswerBytes">Largest answer body taken; a larger one is no answer.</param>
    public HttpFacility(SynchronizationContext mainThread, TimeSpan? timeout = null, int maxAnswerBytes = DefaultMaxAnswerBytes)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxAnswerBytes);
        Timeout = timeout ?? DefaultTimeout;
        if (Timeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(timeout), "The timeout must be positive.");
        MaxAnswerBytes = maxAnswerBytes;
        _mainThread = mainThread;
        _client = new HttpClient(new SocketsHttpHandler
        {
            // Pooled connections are renewed now and then, so a changed address is seen.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        })
        {
            // Bounded per exchange below, where the bound also covers reading the body.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    public TimeSpan Timeout { get; }

    public int MaxAnswerBytes { get; }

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
        using var deadline = new CancellationTokenSource(Timeout);
        try
        {
            using var request = makeRequest();
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            var text = await ReadBoundedTextAsync(response.Content, deadline.Token).ConfigureAwait(false);
            if (text is null) return HttpResult.NoAnswer($"The answer is larger than {MaxAnswerBytes} bytes.");
            int status = (int)response.StatusCode;
            var error = status is >= 200 and <= 299 ? "" : $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd();
            return new HttpResult(status, text, error);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return HttpResult.NoAnswer($"No answer within {Timeout.TotalSeconds:0.###} s.");
        }
        catch (Exception e)
        {
            // Refused, unresolved, reset, cut-off bodies, a bad or unsupported address: all mean no
            // answer, and the task must complete on the main thread whatever went wrong.
            return HttpResult.NoAnswer(e.Message);
        }
    }

    /// <summary>The body as text, or null when it is larger than the cap; never holds more than the cap plus one chunk.</summary>
    private async Task<string?> ReadBoundedTextAsync(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > MaxAnswerBytes) return null;
        using var body = new MemoryStream();
        await using (var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false))
        {
            var chunk = new byte[ReadChunkBytes];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > MaxAnswerBytes) return null;
                body.Write(chunk, 0, read);
            }
        }

        // Decoded as HttpContent decodes (charset of the content type, else a byte-order mark, else UTF-8).
        using var bounded = new ByteArrayContent(body.GetBuffer(), 0, (int)body.Length);
        bounded.Headers.ContentType = content.Headers.ContentType;
        return await bounded.ReadAsStringAsync(cancel).ConfigureAwait(false);
    }
}
