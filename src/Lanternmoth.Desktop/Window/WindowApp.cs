using Lanternmoth.Desktop.Rendering;
using Lanternmoth.Desktop.Window.Demo;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Particles;
using Lanternmoth.Engine.Storage;
using Raylib_cs;

namespace Lanternmoth.Desktop.Window;

/// <summary>
/// The game in a window: a resizable portrait window with vsync, the runtime stepped by the
/// real frame time (physics keeps its fixed step inside), drawing between the last two
/// physics states, F11 or Alt+Enter for fullscreen, and the window's size and place kept in
/// the data folder.
/// </summary>
public static class WindowApp
{
    public const string Title = "Lanternmoth";
    public const double ScreenshotFrameTime = 1.0 / 60.0;

    /// <returns>0 on a normal close; 2 when no window can be opened; 3 when the content is unusable.</returns>
    public static int Run(WindowOptions options, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        if (!DisplayCheck.HasDisplay(out var why))
        {
            errors.WriteLine(why);
            return 2;
        }

        string dataFolder;
        try
        {
            dataFolder = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            errors.WriteLine($"The data folder cannot be used: {e.Message}");
            return 2;
        }

        SpriteLibrary library;
        var spritesFile = Path.Combine(options.ContentRoot, "sprites.json");
        try
        {
            library = SpriteLibrary.Parse(File.ReadAllText(spritesFile), "content/sprites.json");
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            errors.WriteLine(e.Message);
            return 3;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        var start = options.Size is { } size ? new WindowPlacement(size.Width, size.Height) : WindowPlacement.Default;
        Raylib.InitWindow(start.Width, start.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            errors.WriteLine("The window could not be opened (no usable OpenGL 3.3 display).");
            return 2;
        }
        try
        {
            var placement = options.Size is null ? PlaceWindow(dataFolder) : start;
            Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
            Raylib.SetExitKey(KeyboardKey.Null);
            return RunLoop(options, library, dataFolder, placement, output, errors);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static WindowPlacement PlaceWindow(string dataFolder)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var fit = WindowPlacement.Fit(WindowPlacementStore.Load(dataFolder), Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowSize(fit.Width, fit.Height);
        if (fit.X is { } x && fit.Y is { } y) Raylib.SetWindowPosition(x, y);
        return fit;
    }

    private static int RunLoop(WindowOptions options, SpriteLibrary library, string dataFolder, WindowPlacement placement, TextWriter output, TextWriter errors)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            SceneSource = new WindowDemoScene(),
            BuildScenes = new[] { WindowDemoScene.SceneName },
            Input = new RaylibInputSource(),
            Seed = options.Seed,
        });
        runtime.Log.AddSink(new TextLogSink(output));
        library.Install(runtime);
        var particlesFile = Path.Combine(options.ContentRoot, ParticlePresets.FileName);
        if (File.Exists(particlesFile))
        {
            try { runtime.Services.Set(ParticlePresets.LoadFile(particlesFile)); }
            catch (FormatException e) { errors.WriteLine(e.Message); return 3; }
        }
        UpdateScreen(runtime);
        var sceneName = options.Scene ?? WindowDemoScene.SceneName;
        if (!runtime.Scenes.LoadImmediately(sceneName))
        {
            errors.WriteLine($"Scene '{sceneName}' does not load.");
            return 3;
        }

        using var renderer = new SceneRenderer(library, options.ContentRoot, runtime.Log.Error);
        var windowed = placement;
        bool fixedFrames = options.Screenshot is not null;
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11) ||
                (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
            {
                if (!IsFullscreen()) windowed = CurrentPlacement();
                Raylib.ToggleBorderlessWindowed();
            }
            if (!IsFullscreen()) windowed = CurrentPlacement();

            UpdateScreen(runtime);
            runtime.Step(fixedFrames ? ScreenshotFrameTime : Raylib.GetFrameTime());
            frame++;

            Raylib.BeginDrawing();
            renderer.Draw(runtime, runtime.Screen.Width, runtime.Screen.Height);
            if (options.Screenshot is { } shot && options.Frames is { } n && frame >= n)
            {
                // Read the finished frame before the buffers swap: afterwards the back buffer is undefined.
                Rlgl.DrawRenderBatchActive();
                SaveScreenshot(shot);
                Raylib.EndDrawing();
                output.WriteLine($"Screenshot saved: {shot}");
                break;
            }
            Raylib.EndDrawing();
            if (options.Screenshot is null && options.Frames is { } limit && frame >= limit) break;
        }
        runtime.Quit();
        try
        {
            WindowPlacementStore.Save(dataFolder, windowed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"The window placement could not be saved: {e.Message}");
        }
        return 0;
    }

    private static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private static WindowPlacement CurrentPlacement()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)p.X, (int)p.Y);
    }

    /// <summary>The camera keeps its orthographic size; the visible width follows the window's aspect.</summary>
    private static void UpdateScreen(Runtime runtime)
    {
        runtime.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        runtime.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }

    private static unsafe void SaveScreenshot(string file)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, file);
        Raylib.UnloadImage(image);
    }
}
