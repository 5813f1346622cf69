namespace Lanternmoth.Game;

/// <summary>
/// The push-messaging service (with its analytics switch). Every event is raised on the
/// runtime's main thread, and every task it returns completes there.
/// </summary>
public interface IPushService
{
    /// <summary>Raised with a registration token: after automatic registration is enabled, and whenever the token changes.</summary>
    event EventHandler<PushTokenEventArgs>? TokenReceived;

    event EventHandler<PushMessageEventArgs>? MessageReceived;

    Task<PushDependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Lets the service register and deliver a token as soon as it is ready.</summary>
    void SetTokenRegistrationOnInitEnabled(bool enabled);

    Task SubscribeAsync(string topic);

    /// <exception cref="InvalidOperationException">The analytics part could not be switched.</exception>
    void SetAnalyticsCollectionEnabled(bool enabled);
}
