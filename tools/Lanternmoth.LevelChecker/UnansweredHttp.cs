using Lanternmoth.Engine.Http;

namespace Lanternmoth.LevelChecker;

/// <summary>
/// The network of a checked level: requests leave at once and are never answered, so no run
/// waits on a backend and no answer changes a run's course.
/// </summary>
internal sealed class UnansweredHttp : IHttpFacility
{
    public Task<HttpResult> GetAsync(string uri) => new TaskCompletionSource<HttpResult>().Task;

    public Task<HttpResult> PostFormAsync(string uri, FormBody form) => new TaskCompletionSource<HttpResult>().Task;
}
