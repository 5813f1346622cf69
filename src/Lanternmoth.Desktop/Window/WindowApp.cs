using Lanternmoth.Desktop.Audio;
using Lanternmoth.Desktop.Platform;
using Lanternmoth.Desktop.Rendering;
using Lanternmoth.Desktop.Window;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Animation;
using Lanternmoth.Engine.Audio;
using Lanternmoth.Engine.Particles;
using Lanternmoth.Engine.Storage;
using Lanternmoth.Game;
using Raylib_cs;
using Material = Lanternmoth.Engine.Material;

namespace Lanternmoth.Desktop;

/// <summary>
/// The game in a window: a resizable portrait window with vsync and frames paced to the
/// monitor's refresh rate, the runtime stepped by the real frame time (physics keeps its fixed
/// step inside), drawing between the last two physics states, F11 or Alt+Enter for
/// fullscreen, F3 for the frame statistics panel, and the window's size and place kept in the
/// data folder.
/// </summary>
public static class WindowApp
{
    public const string Title = "Lanternmoth";
    public const double ScreenshotFrameTime = 1.0 / 60.0;

    /// <summary>Under the data folder: the rasterised sprite atlas kept from the last start.</summary>
    public const string AtlasCacheFolder = "atlas-cache";

    /// <summary>The program's entry to the window, from its parsed command line.</summary>
    public static int Run(ProgramOptions options, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(errors);
        if (!LaunchChecks.TryReadInput(options.InputFile, errors, out var input)) return ExitCodes.BadArguments;
        return Run(new WindowOptions
        {
            Scene = options.Scene,
            DataDir = options.DataDir,
            Seed = options.Seed,
            Frames = options.Frames,
            Screenshot = options.Screenshot,
            Backend = options.BackendUrl,
            Input = input,
            ShowStats = options.Stats,
            Ads = options.Ads,
        }, output, errors);
    }

    /// <returns>One of <see cref="ExitCodes"/>: no display or an unusable data folder is a bad argument.</returns>
    public static int Run(WindowOptions options, TextWriter output, TextWriter errors)
    {
        if (!DisplayCheck.HasDisplay(out var why))
        {
            errors.WriteLine(why);
            return ExitCodes.BadArguments;
        }

        if (!LaunchChecks.TryDataFolder(options.DataDir, errors, out var dataFolder)) return ExitCodes.BadArguments;
        using var claim = LaunchChecks.ClaimDataFolder(dataFolder, errors);
        if (claim is null)
        {
            NoticeWindow.Show("Lanternmoth is already running",
                ["Another copy of the game is playing on this data folder.", "Only one can play on it at a time: switch to that one,", "or close it and start the game again."],
                options.ContentRoot, options.Frames, options.Screenshot);
            return ExitCodes.BadArguments;
        }
        var content = GameContent.Open(options.ContentRoot);
        if (!LaunchChecks.TryStartScene(content, options.Scene, errors, out var sceneName)) return ExitCodes.BadContent;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        var start = options.Size is { } size ? new WindowPlacement(size.Width, size.Height) : WindowPlacement.Default;
        using var signals = new QuitSignals();
        return RunGame(options, content, sceneName, dataFolder, start, signals, output, errors);
    }

    /// <summary>
    /// The runtime, its services and the first scene are made before the window opens: none of
    /// them needs it, and made after it they kept the new window black for a quarter of a
    /// second. Once it is open, only the renderer stands between it and the first frame.
    /// </summary>
    private static int RunGame(WindowOptions options, GameContent content, string sceneName, string dataFolder,
        WindowPlacement start, QuitSignals signals, TextWriter output, TextWriter errors)
    {
        Runtime runtime;
        string? seedLine;
        // The window's own input is read before each step, on this thread; a script needs no window.
        CapturedInput? windowInput = options.Input is null ? new CapturedInput(new RaylibInputSource()) : null;
        try
        {
            IInputSource input = options.Input is { } script ? new ScriptedInputSource(script) : windowInput!;
            runtime = content.CreateRuntime(input, null, RunSeed.Choose(options.Seed, out seedLine));
        }
        catch (FormatException e)
        {
            errors.WriteLine(e.Message);
            return ExitCodes.BadContent;
        }
        runtime.Log.AddSink(new TextLogSink(output));
        using var audio = RaylibAudioOutput.Open(Path.Combine(options.ContentRoot, "sounds"), runtime.Log);
        runtime.Services.Set(audio);
        using var preferences = new SqlitePreferences(dataFolder, runtime.Log.Error, reportNotice: runtime.Log.Info);
        runtime.Prefs = preferences;
        DesktopServices.Install(runtime, new GameSettings { DataFolder = dataFolder, BackendUrl = options.Backend }, options.Ads);
        // The menus' music and sound switches are written on the first start.
        runtime.Audio();
        var windowMode = new DesktopWindowMode(IsFullscreen);
        runtime.Services.Set<IWindowMode>(windowMode);

        // The scene wakes at the size the window is about to open at; from the first frame on the
        // runtime reads the window's own.
        var expected = options.Size is null ? WindowPlacementStore.Load(dataFolder) ?? start : start;
        runtime.Screen.Width = Math.Max(1, expected.Width);
        runtime.Screen.Height = Math.Max(1, expected.Height);
        if (!runtime.Scenes.LoadImmediately(sceneName))
        {
            errors.WriteLine($"Scene '{sceneName}' does not load.");
            return ExitCodes.BadContent;
        }

        Raylib.InitWindow(start.Width, start.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            errors.WriteLine("The window could not be opened (no usable OpenGL 3.3 display).");
            return ExitCodes.BadArguments;
        }
        // Kept until the window is closed: closing a window someone else destroyed raises X errors too.
        using var xErrors = X11ErrorTrap.Install();
        try
        {
            var placement = options.Size is null ? PlaceWindow(dataFolder) : start;
            Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
            Raylib.SetExitKey(KeyboardKey.Null);
            // Said once the window is up and the frame loop about to start: watchers of the log take it as that sign.
            RunSeed.Report(runtime, seedLine);
            return RunLoop(options, runtime, windowInput, windowMode, dataFolder, placement, new QuitWatch(signals, xErrors), output, errors);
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

    /// <summary>
    /// The frame loop. Each frame's step runs on the stepping thread while this one shows the
    /// frame drawn before it; once the step is done, the new state is drawn and handed to the
    /// rasteriser, to be shown at the start of the next frame. A frame thus costs the longer of
    /// the step and the showing, plus the drawing, instead of all three; the picture is a frame
    /// behind the step, as in any pipelined renderer. What is drawn for frame N (and saved as
    /// its screenshot) is the state after step N, as before.
    /// </summary>
    private static int RunLoop(WindowOptions options, Runtime runtime, CapturedInput? windowInput, DesktopWindowMode windowMode, string dataFolder,
        WindowPlacement placement, QuitWatch quit, TextWriter output, TextWriter errors)
    {
        using var renderer = new SceneRenderer(SpriteLibrary.Of(runtime)!, options.ContentRoot, runtime.Log.Error, Path.Combine(dataFolder, AtlasCacheFolder));
        var windowed = placement;
        bool fixedFrames = options.Screenshot is not null;
        var pacer = new FramePacer(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        int frame = 0;
        // Timed always, shown on F3: the timing costs a few stopwatch reads a frame.
        var stats = new FrameStats(System.Diagnostics.Stopwatch.GetTimestamp, System.Diagnostics.Stopwatch.Frequency, 240);
        runtime.Stats = stats;
        var overlay = new FrameStatsOverlay(stats) { Visible = options.ShowStats };
        int framePhase = stats.Phase(FrameStatsOverlay.FramePhase), drawPhase = stats.Phase(FrameStatsOverlay.DrawPhase);
        using var stepper = new SteppingThread(runtime.Step);
        var allocations = new FrameAllocations(() => GC.GetAllocatedBytesForCurrentThread() + stepper.AllocatedBytes);
        // A frame drawn and handed to the rasteriser, not yet shown.
        bool drawn = false;
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested && !quit.Requested)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) overlay.Visible = !overlay.Visible;
            if (Raylib.IsKeyPressed(KeyboardKey.F11) ||
                (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))) ||
                windowMode.TakeRequest())
            {
                // Shown at the size it was drawn for, before the window changes.
                if (drawn) Raylib.EndDrawing();
                drawn = false;
                if (!IsFullscreen()) windowed = quit.Placement(windowed);
                Raylib.ToggleBorderlessWindowed();
                pacer.SetRefreshRate(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
            }
            if (!IsFullscreen()) windowed = quit.Placement(windowed);
            if (quit.Requested) break;

            UpdateScreen(runtime);
            double delta = pacer.BeginFrame();
            stats.Add(framePhase, delta * 1e6);
            windowInput?.Capture(runtime);
            stepper.Begin(fixedFrames ? ScreenshotFrameTime : delta);
            // The last frame is shown (rasterised, swapped, and the window's events polled) while this one steps.
            long showStart = stats.Now();
            if (drawn) Raylib.EndDrawing();
            drawn = false;
            long shown = stats.Now() - showStart;
            stepper.End();
            frame++;

            long drawStart = stats.Now() - shown;
            Raylib.BeginDrawing();
            renderer.Draw(runtime, runtime.Screen.Width, runtime.Screen.Height);
            overlay.Update((float)delta, runtime.Physics.DynamicBodyCount, allocations.Last);
            overlay.Draw(renderer.Fonts, runtime.Screen.Height);
            if (options.Screenshot is { } shot && frame >= (options.Frames ?? 1))
            {
                // Read the finished frame before the buffers swap: afterwards the back buffer is undefined.
                Rlgl.DrawRenderBatchActive();
                SaveScreenshot(shot);
                Raylib.EndDrawing();
                output.WriteLine($"Screenshot saved: {shot}");
                break;
            }
            // The rasteriser starts on it now and has the wait for the next frame to work in.
            Rlgl.DrawRenderBatchActive();
            drawn = true;
            stats.Lap(drawPhase, drawStart);
            stats.EndFrame();
            allocations.EndFrame();
            if (options.Frames is { } limit && frame >= limit) break;
            // Fixed-frame runs (screenshots) are batch work and run as fast as they can.
            if (!fixedFrames) pacer.EndFrame();
        }
        if (drawn) Raylib.EndDrawing();
        quit.Report(runtime.Log);
        if (options.ShowStats) allocations.Write(output, Environment.WorkingSet, GC.GetTotalMemory(forceFullCollection: false));
        runtime.Quit();
        try
        {
            if (options.Size is null) WindowPlacementStore.Save(dataFolder, windowed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"The window placement could not be saved: {e.Message}");
        }
        return ExitCodes.Ok;
    }

    private static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>
    /// Where the window is now; <paramref name="last"/> itself while nothing changed, since the
    /// loop asks every frame and a new placement each time was the idle window's only allocation.
    /// </summary>
    private static WindowPlacement CurrentPlacement(WindowPlacement last)
    {
        var p = Raylib.GetWindowPosition();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight(), x = (int)p.X, y = (int)p.Y;
        return last.Width == width && last.Height == height && last.X == x && last.Y == y ? last : new WindowPlacement(width, height, x, y);
    }

    /// <summary>What, besides the window's own close button and the game, ends the loop.</summary>
    private sealed class QuitWatch(QuitSignals signals, X11ErrorTrap xErrors)
    {
        private int _reportedErrors;

        public bool Requested => signals.Requested || xErrors.WindowLost;

        /// <summary>
        /// The window's placement now, or the last one known once the window is gone: asking a
        /// destroyed window where it is answers nonsense. Asking is a round trip, so an error
        /// about the window from anything sent before arrives with it.
        /// </summary>
        public WindowPlacement Placement(WindowPlacement last)
        {
            var now = CurrentPlacement(last);
            return xErrors.WindowLost ? last : now;
        }

        public void Report(Log log)
        {
            if (signals.Signal is { } signal) log.Info($"Quitting on {signal}.");
            if (xErrors.WindowLost) log.Warning("The window was closed from outside the game; quitting.");
            if (xErrors.ErrorCount > _reportedErrors && !xErrors.WindowLost)
            {
                var (error, request) = xErrors.LastError;
                log.Warning($"{xErrors.ErrorCount} X error(s) during the run; the last: error {error} on request {request}.");
            }
            _reportedErrors = xErrors.ErrorCount;
        }
    }

    /// <summary>The camera reads the window's size each frame: the visible width follows its aspect, down to the camera's play area, below which the camera widens.</summary>
    private static void UpdateScreen(Runtime runtime)
    {
        runtime.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        runtime.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }

    private static void SaveScreenshot(string file)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, file);
        Raylib.UnloadImage(image);
    }
}
