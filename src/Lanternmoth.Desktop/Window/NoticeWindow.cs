using System.Diagnostics;
using System.Numerics;
using Lanternmoth.Desktop.Rendering;
using Raylib_cs;

namespace Lanternmoth.Desktop.Window;

/// <summary>
/// A small window with a few lines for the player, for a start that cannot go on (another copy
/// already running on the data folder): a game started from a launcher has no console, so a
/// line on standard error alone would never be read. Closes on a click, a key or after a while.
/// </summary>
public static class NoticeWindow
{
    public const int Width = 600;
    public const int Height = 240;

    private const float TitleSize = 30f;
    private const float LineSize = 20f;
    private const float Margin = 28f;
    private const int FramesPerSecond = 30;
    private static readonly TimeSpan ShownFor = TimeSpan.FromSeconds(30);

    private static readonly Color Backdrop = new(42, 30, 74, 255);
    private static readonly Color TitleColour = new(255, 214, 102, 255);
    private static readonly Color LineColour = new(240, 236, 250, 255);
    private static readonly Color HintColour = new(170, 160, 200, 255);

    /// <param name="frames">Draw exactly this many frames and close (scripted runs); otherwise until dismissed.</param>
    /// <param name="screenshot">Saved after the last of <paramref name="frames"/>.</param>
    public static void Show(string title, IReadOnlyList<string> lines, string contentRoot, int? frames = null, string? screenshot = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, WindowApp.Title);
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.SetTargetFPS(FramesPerSecond);
            using var fonts = new FontCache(Path.Combine(contentRoot, "fonts", "Comfortaa-Bold.ttf"));
            var shown = Stopwatch.StartNew();
            for (int frame = 1; !Raylib.WindowShouldClose(); frame++)
            {
                if (frames is null && (shown.Elapsed > ShownFor || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Backdrop);
                float y = Margin;
                Raylib.DrawTextEx(fonts.Get(TitleSize), title, new Vector2(Margin, y), TitleSize, 0f, TitleColour);
                y += TitleSize + 18f;
                foreach (var line in lines)
                {
                    Raylib.DrawTextEx(fonts.Get(LineSize), line, new Vector2(Margin, y), LineSize, 0f, LineColour);
                    y += LineSize + 8f;
                }
                if (frames is null) Raylib.DrawTextEx(fonts.Get(LineSize), "Click or press a key to close.", new Vector2(Margin, Height - Margin - LineSize), LineSize, 0f, HintColour);
                if (frames is { } last && frame >= last)
                {
                    if (screenshot is not null)
                    {
                        Rlgl.DrawRenderBatchActive();
                        var image = Raylib.LoadImageFromScreen();
                        Raylib.ExportImage(image, screenshot);
                        Raylib.UnloadImage(image);
                    }
                    Raylib.EndDrawing();
                    break;
                }
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
