namespace Lanternmoth.Backend;

/// <summary>Fixed-window request budget per client IP address.</summary>
public sealed class RateLimitSettings
{
    /// <summary>
    /// Generous because carrier-grade NAT puts many players behind one address; a player
    /// makes a handful of calls per level.
    /// </summary>
    public int PermitLimit { get; set; } = 300;

    public int WindowSeconds { get; set; } = 60;
}
