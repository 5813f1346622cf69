using Lanternmoth.Game;

namespace Lanternmoth.Desktop.Platform;

/// <summary>
/// The settings panel's fullscreen switch for the window. A change is asked for during the frame
/// and made by the window loop before the next one, where F11 makes it too, so the windowed
/// size and place are kept the same way whichever asked.
/// </summary>
public sealed class DesktopWindowMode(Func<bool> isFullscreen) : IWindowMode
{
    private bool _requested;

    public bool IsFullscreen => _requested ? !isFullscreen() : isFullscreen();

    public void SetFullscreen(bool on) => _requested = on != isFullscreen();

    /// <summary>Whether a change was asked for since the last call.</summary>
    public bool TakeRequest()
    {
        bool requested = _requested;
        _requested = false;
        return requested;
    }
}
