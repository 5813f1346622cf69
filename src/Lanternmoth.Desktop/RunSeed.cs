using System.Globalization;
using Lanternmoth.Engine;

namespace Lanternmoth.Desktop;

/// <summary>
/// The seed of a run's random numbers: the one the command line gives, else one from the clock,
/// so every fresh start draws its own (the spin wheel's prize, the balls' colours). A seed from
/// the clock is logged, so that run can be repeated with --seed.
/// </summary>
public static class RunSeed
{
    /// <summary>The seed for a run, and the log line naming it when it came from the clock.</summary>
    public static int Choose(int? given, out string? logLine)
    {
        if (given is { } seed)
        {
            logLine = null;
            return seed;
        }
        seed = FromClock(DateTime.UtcNow.Ticks);
        logLine = "Random seed: " + seed.ToString(CultureInfo.InvariantCulture) + " (from the clock; --seed repeats the run)";
        return seed;
    }

    /// <summary>Folds the clock's ticks into a seed, the fast-changing low bits kept.</summary>
    public static int FromClock(long ticks) => (int)(ticks ^ (ticks >> 32));

    /// <summary>Writes the line from <see cref="Choose"/>, if any, to the runtime's log.</summary>
    public static void Report(Runtime runtime, string? logLine)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (logLine is not null) runtime.Log.Info(logLine);
    }
}
