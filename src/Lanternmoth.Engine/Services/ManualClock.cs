namespace Lanternmoth.Engine;

/// <summary>A clock that moves only when told: tests and deterministic headless runs.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime start) => Now = start;

    public DateTime Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;
}
