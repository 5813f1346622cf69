namespace Lanternmoth.Desktop.Window;

/// <summary>Where the window was and how big, as remembered between runs. A missing position lets the system place it.</summary>
public sealed record WindowPlacement(int Width, int Height, int? X = null, int? Y = null)
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    public static WindowPlacement Default => new(DefaultWidth, DefaultHeight);

    /// <summary>
    /// The placement to use on a monitor of the given size: the saved one if it still fits,
    /// else the portrait default, shrunk to 90 % of the monitor's height when even that is too
    /// tall. A saved position that would put the window off the monitor is dropped.
    /// </summary>
    public static WindowPlacement Fit(WindowPlacement? saved, int monitorWidth, int monitorHeight)
    {
        if (saved is not null && saved.Width >= MinWidth && saved.Height >= MinHeight && saved.Width <= monitorWidth && saved.Height <= monitorHeight)
        {
            bool onScreen = saved.X is { } x && saved.Y is { } y && x >= 0 && y >= 0 && x + saved.Width <= monitorWidth && y + saved.Height <= monitorHeight;
            return onScreen ? saved : saved with { X = null, Y = null };
        }
        if (DefaultWidth <= monitorWidth && DefaultHeight <= monitorHeight) return Default;
        int h = Math.Max(MinHeight, (int)(monitorHeight * 0.9));
        int w = Math.Max(MinWidth, h * DefaultWidth / DefaultHeight);
        if (w > monitorWidth)
        {
            w = Math.Max(MinWidth, (int)(monitorWidth * 0.9));
            h = Math.Max(MinHeight, w * DefaultHeight / DefaultWidth);
        }
        return new WindowPlacement(w, h);
    }
}
