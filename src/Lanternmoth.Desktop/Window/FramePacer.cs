using System.Diagnostics;

namespace Lanternmoth.Desktop.Window;

/// <summary>
/// Paces the window's frames and measures the time each one hands the runtime. Vsync is asked
/// for, but not every display honours it (a virtual one never does), so the loop also sleeps
/// out the rest of each frame at the monitor's refresh rate: an idle level then waits between
/// frames instead of spinning. Raylib's own frame cap is not used because it spins through
/// its waits.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The rate when the monitor does not say (0) or says something no monitor runs at.</summary>
    public const int FallbackRate = 60;

    /// <summary>Highest reported refresh rate taken at its word.</summary>
    public const int MaxRate = 1000;

    private readonly Func<TimeSpan> _now;
    private readonly Action<TimeSpan> _sleep;
    private TimeSpan? _lastBegin;
    private TimeSpan _deadline;
    private int _rate;

    /// <param name="refreshRate">The monitor's refresh rate as reported; 0 when unknown.</param>
    /// <param name="now">A monotonic clock; the process's stopwatch by default.</param>
    /// <param name="sleep">How to wait; the thread's sleep by default.</param>
    public FramePacer(int refreshRate, Func<TimeSpan>? now = null, Action<TimeSpan>? sleep = null)
    {
        _rate = RateFor(refreshRate);
        if (now is null)
        {
            var watch = Stopwatch.StartNew();
            now = () => watch.Elapsed;
        }
        _now = now;
        _sleep = sleep ?? Thread.Sleep;
    }

    /// <summary>Frames per second the loop is held to.</summary>
    public int Rate => _rate;

    public TimeSpan Period => TimeSpan.FromSeconds(1.0 / _rate);

    /// <summary>Frames per second for a monitor that reports <paramref name="refreshRate"/>.</summary>
    public static int RateFor(int refreshRate) => refreshRate is > 0 and <= MaxRate ? refreshRate : FallbackRate;

    /// <summary>Follows the monitor the window is on now.</summary>
    public void SetRefreshRate(int refreshRate) => _rate = RateFor(refreshRate);

    /// <summary>
    /// At the start of a frame: the seconds since the previous frame began. The first frame
    /// has no previous one and steps by one period, so game time moves in every frame (what
    /// starts in the first frame would otherwise see time stand at 0).
    /// </summary>
    public double BeginFrame()
    {
        var now = _now();
        var last = _lastBegin;
        _lastBegin = now;
        if (last is null)
        {
            _deadline = now;
            return Period.TotalSeconds;
        }
        double delta = (now - last.Value).TotalSeconds;
        return delta > 0.0 ? delta : Period.TotalSeconds;
    }

    /// <summary>
    /// After the frame is shown: sleeps until the next frame is due. Frames are due one period
    /// apart; a frame that ran more than a period late starts the schedule afresh rather than
    /// being followed by a burst of unpaced ones.
    /// </summary>
    public void EndFrame()
    {
        if (_lastBegin is null) return;
        _deadline += Period;
        var now = _now();
        if (now - _deadline > Period)
        {
            _deadline = now;
            return;
        }
        if (_deadline > now) _sleep(_deadline - now);
    }
}
