namespace Lanternmoth.Engine;

/// <summary>
/// Waits the given seconds of scaled game time, counted from the end of the frame that yields
/// it; the routine resumes on the first frame after the time has passed. Never ends while the
/// time scale is 0.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
