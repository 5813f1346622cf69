namespace Lanternmoth.Desktop.Window;

/// <summary>Whether a window can be opened at all, asked before the graphics library tries and fails obscurely.</summary>
public static class DisplayCheck
{
    /// <summary>On Linux a display needs DISPLAY (X11) or WAYLAND_DISPLAY; elsewhere there always is one.</summary>
    public static bool HasDisplay(Func<string, string?> environment, bool isLinux, out string reason)
    {
        reason = "";
        if (!isLinux) return true;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return true;
        reason = "No display: neither DISPLAY nor WAYLAND_DISPLAY is set, so no window can open. Run with --headless, or under a display server (for example xvfb-run).";
        return false;
    }

    public static bool HasDisplay(out string reason) =>
        HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), out reason);
}
