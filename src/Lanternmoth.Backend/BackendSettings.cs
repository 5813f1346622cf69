using System.Net;

namespace Lanternmoth.Backend;

/// <summary>
/// Settings read from the "Backend" configuration section (appsettings, environment
/// variables such as Backend__CurrentVersion, or --Backend:CurrentVersion=... on the
/// command line).
/// </summary>
public sealed class BackendSettings
{
    public const string SectionName = "Backend";

    /// <summary>Name under "ConnectionStrings"; when unset, a SQLite file in <see cref="DataFolder"/> is used.</summary>
    public const string ConnectionStringName = "Backend";

    public const string DefaultUrl = "http://127.0.0.1:5080";

    public const string DatabaseFileName = "lanternmoth-backend.db";

    /// <summary>
    /// Must equal the game's build version: the client freezes behind an update popup on
    /// any difference, so a mismatch would lock out every fresh install.
    /// </summary>
    public string CurrentVersion { get; set; } = "1.0.0";

    /// <summary>Folder for the SQLite file; defaults to the per-user data folder.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The only game id the game-scoped token endpoint accepts.</summary>
    public int GameId { get; set; } = 23004;

    /// <summary>Largest accepted request body. The real forms are a few hundred bytes.</summary>
    public long MaxRequestBodyBytes { get; set; } = 16 * 1024;

    public RateLimitSettings RateLimit { get; set; } = new();

    /// <summary>
    /// Reverse proxies whose X-Forwarded-For is believed: addresses ("10.0.0.5") or networks
    /// ("10.0.0.0/24"). Empty: the socket's address is the client, whatever a header says.
    /// </summary>
    public string[] TrustedProxies { get; set; } = [];

    /// <summary>How long a stopping server lets requests in flight finish.</summary>
    public int ShutdownTimeoutSeconds { get; set; } = 30;

    public string ResolveDataFolder()
    {
        if (!string.IsNullOrWhiteSpace(DataFolder))
        {
            return Path.GetFullPath(DataFolder);
        }

        var userData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(userData))
        {
            userData = Path.Combine(AppContext.BaseDirectory, "data");
        }

        return Path.Combine(userData, "Lanternmoth", "Backend");
    }

    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(CurrentVersion))
        {
            throw new InvalidOperationException("Backend:CurrentVersion must not be empty.");
        }

        if (MaxRequestBodyBytes < 1024)
        {
            throw new InvalidOperationException("Backend:MaxRequestBodyBytes must be at least 1024.");
        }

        if (RateLimit.PermitLimit < 1 || RateLimit.WindowSeconds < 1)
        {
            throw new InvalidOperationException("Backend:RateLimit:PermitLimit and WindowSeconds must be positive.");
        }

        if (ShutdownTimeoutSeconds < 0)
        {
            throw new InvalidOperationException("Backend:ShutdownTimeoutSeconds must not be negative.");
        }

        foreach (var proxy in TrustedProxies)
        {
            if (!IPNetwork.TryParse(proxy, out _) && !IPAddress.TryParse(proxy, out _))
            {
                throw new InvalidOperationException(
                    $"Backend:TrustedProxies holds \"{proxy}\", which is neither an IP address nor a network such as 10.0.0.0/24.");
            }
        }
    }
}
