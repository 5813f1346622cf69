using System.Security.Cryptography;
using Lanternmoth.Game;

namespace Lanternmoth.Desktop;

/// <summary>
/// The desktop's own push service: a local token source with no message delivery. The token is
/// 256 random bits made at the first start and kept in the data folder, so it stays the same
/// for the install. Each time automatic registration is enabled it hands the current token to
/// the game, as a push service does on every fresh registration.
/// </summary>
public sealed class DesktopPushService : IPushService
{
    public const string FileName = "push-token";
    private const int HexDigits = 64;

    private readonly SynchronizationContext _mainThread;
    private readonly HashSet<string> _topics = new(StringComparer.Ordinal);

    /// <param name="mainThread">Where events are raised: the runtime's main thread.</param>
    /// <param name="reportError">Receives one line when the folder cannot keep the token.</param>
    public DesktopPushService(SynchronizationContext mainThread, string dataFolder, Action<string> reportError)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        _mainThread = mainThread;
        Token = InstallFile.ReadOrCreate(
            dataFolder, FileName, "push token",
            () => RandomNumberGenerator.GetHexString(HexDigits, lowercase: true),
            s => InstallFile.IsHex(s, HexDigits), reportError);
    }

    public event EventHandler<PushTokenEventArgs>? TokenReceived;

    public event EventHandler<PushMessageEventArgs>? MessageReceived;

    public string Token { get; }

    public IReadOnlyCollection<string> Topics => _topics;

    public bool AnalyticsEnabled { get; private set; }

    public Task<PushDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(PushDependencyStatus.Available);

    public void SetTokenRegistrationOnInitEnabled(bool enabled)
    {
        if (!enabled) return;
        _mainThread.Post(_ => TokenReceived?.Invoke(this, new PushTokenEventArgs(Token)), null);
    }

    public Task SubscribeAsync(string topic)
    {
        ArgumentException.ThrowIfNullOrEmpty(topic);
        _topics.Add(topic);
        return Task.CompletedTask;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => AnalyticsEnabled = enabled;

    /// <summary>A message arriving from outside; the desktop has no sender, so only tools call it.</summary>
    public void Deliver(string from, IReadOnlyDictionary<string, string> data) =>
        _mainThread.Post(_ => MessageReceived?.Invoke(this, new PushMessageEventArgs(from, data)), null);
}
