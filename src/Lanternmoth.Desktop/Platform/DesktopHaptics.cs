using Lanternmoth.Game;

namespace Lanternmoth.Desktop;

/// <summary>
/// A desktop has no vibration motor: both calls return at once, and nothing is logged so a
/// level full of bucket balls does not flood the log.
/// </summary>
public sealed class DesktopHaptics : IHaptics
{
    public void Initialize() { }

    public void Pulse(int milliseconds) { }
}
