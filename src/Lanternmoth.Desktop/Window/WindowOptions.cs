using Lanternmoth.Engine;

namespace Lanternmoth.Desktop.Window;

/// <summary>What the window needs to start: the scene, where content and data live, and an optional screenshot run.</summary>
public sealed class WindowOptions
{
    /// <summary>The scene to open; null for the boot scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Folder for the saved window placement (and the game's data); null for the per-user data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>The content folder; by default the one beside the program.</summary>
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Seed of the runtime's random numbers; null for one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The backend's base address; null for the build's default.</summary>
    public string? Backend { get; init; }

    /// <summary>The sponsored rewarded ads: on by default.</summary>
    public DesktopAdSettings Ads { get; init; } = new();

    /// <summary>With <see cref="Frames"/>: save a PNG of the window after that many frames and quit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Quit after this many frames. With a screenshot, frames are a fixed 1/60 s so the picture is the same every run.</summary>
    public int? Frames { get; init; }

    /// <summary>Start at this size instead of the remembered one (tests and screenshots at a chosen size).</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>
    /// Scripted pointer events in place of the mouse, as the headless runner takes them, so a
    /// screenshot can show a level at a chosen moment of play.
    /// </summary>
    public IReadOnlyList<ScriptedPointerEvent>? Input { get; init; }

    /// <summary>Open with the frame statistics panel shown (F3 toggles it either way).</summary>
    public bool ShowStats { get; init; }
}
