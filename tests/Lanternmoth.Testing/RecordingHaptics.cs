using Lanternmoth.Game;

namespace Lanternmoth.Testing;

/// <summary>Keeps every call for tests and headless runs to assert on.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<int> _pulses = new();

    public int Initializations { get; private set; }

    /// <summary>The length of each pulse, in the order played.</summary>
    public IReadOnlyList<int> Pulses => _pulses;

    public void Initialize() => Initializations++;

    public void Pulse(int milliseconds) => _pulses.Add(milliseconds);
}
