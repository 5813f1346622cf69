using Lanternmoth.Game;

namespace Lanternmoth.Testing;

/// <summary>
/// A push service a test drives: it answers dependency checks with a chosen status (at once, or
/// when the test releases them), records subscriptions and switches, and delivers tokens on the
/// runtime's main thread in the next frame, as the real service does.
/// </summary>
public sealed class FakePushService : IPushService
{
    private readonly SynchronizationContext _mainThread;
    private readonly List<TaskCompletionSource<PushDependencyStatus>> _heldChecks = new();
    private readonly List<string> _subscriptions = new();

    public FakePushService(SynchronizationContext mainThread) => _mainThread = mainThread;

    public event EventHandler<PushTokenEventArgs>? TokenReceived;

    public event EventHandler<PushMessageEventArgs>? MessageReceived;

    /// <summary>The status every check reports.</summary>
    public PushDependencyStatus Status { get; set; } = PushDependencyStatus.Available;

    /// <summary>When true, checks stay pending until <see cref="ReleaseChecks"/>.</summary>
    public bool HoldChecks { get; set; }

    /// <summary>When true, switching analytics throws.</summary>
    public bool FailAnalytics { get; set; }

    public int ChecksStarted { get; private set; }

    public int TokenRegistrationEnabledCount { get; private set; }

    public int AnalyticsSwitches { get; private set; }

    public IReadOnlyList<string> Subscriptions => _subscriptions;

    public int TokenHandlerCount => TokenReceived?.GetInvocationList().Length ?? 0;

    public int MessageHandlerCount => MessageReceived?.GetInvocationList().Length ?? 0;

    public Task<PushDependencyStatus> CheckAndFixDependenciesAsync()
    {
        ChecksStarted++;
        if (!HoldChecks) return Task.FromResult(Status);
        var pending = new TaskCompletionSource<PushDependencyStatus>();
        _heldChecks.Add(pending);
        return pending.Task;
    }

    /// <summary>Completes every held check with <see cref="Status"/>, on the main thread in the next frame.</summary>
    public void ReleaseChecks()
    {
        var held = _heldChecks.ToArray();
        _heldChecks.Clear();
        var status = Status;
        _mainThread.Post(_ =>
        {
            foreach (var check in held) check.SetResult(status);
        }, null);
    }

    public void SetTokenRegistrationOnInitEnabled(bool enabled)
    {
        if (enabled) TokenRegistrationEnabledCount++;
    }

    public Task SubscribeAsync(string topic)
    {
        _subscriptions.Add(topic);
        return Task.CompletedTask;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        AnalyticsSwitches++;
        if (FailAnalytics) throw new InvalidOperationException("analytics unavailable");
    }

    /// <summary>Delivers a token on the main thread in the next frame.</summary>
    public void DeliverToken(string token) =>
        _mainThread.Post(_ => TokenReceived?.Invoke(this, new PushTokenEventArgs(token)), null);

    public void DeliverMessage(string from) =>
        _mainThread.Post(_ => MessageReceived?.Invoke(this, new PushMessageEventArgs(from, new Dictionary<string, string>())), null);
}
