namespace Lanternmoth.Game;

/// <summary>The window's fullscreen switch, for the settings panel. Where there is no window (headless, tests) there is no such service.</summary>
public interface IWindowMode
{
    bool IsFullscreen { get; }

    void SetFullscreen(bool on);
}
