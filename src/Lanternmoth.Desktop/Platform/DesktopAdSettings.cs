namespace Lanternmoth.Desktop;

/// <summary>How the desktop's own sponsored ads behave: the program's --ads and --ad-seconds.</summary>
public sealed class DesktopAdSettings
{
    public const float DefaultCountdownSeconds = 5f;
    public const float DefaultLoadSeconds = 0.75f;

    /// <summary>Off: every load fails at once, saying that ads are switched off.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Every load fails after its delay, as a network with no ad to give would (to try the not-available path).</summary>
    public bool FailLoads { get; init; }

    /// <summary>Seconds the card stands before the reward is earned and its close button appears.</summary>
    public float CountdownSeconds { get; init; } = DefaultCountdownSeconds;

    /// <summary>Seconds a load takes, as a network ad would.</summary>
    public float LoadSeconds { get; init; } = DefaultLoadSeconds;
}
