namespace Lanternmoth.Engine;

/// <summary>The wall clock, the only way game code learns the date and time of day.</summary>
public interface IClock
{
    /// <summary>Local wall-clock time.</summary>
    DateTime Now { get; }
}
