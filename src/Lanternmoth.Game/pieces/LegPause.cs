using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>The pause at a track's end, kept so that a leg does not allocate a new wait each time.</summary>
internal struct LegPause
{
    private WaitForSeconds? _wait;

    public WaitForSeconds For(float seconds)
    {
        if (_wait is null || _wait.Seconds != seconds) _wait = new WaitForSeconds(seconds);
        return _wait;
    }
}
