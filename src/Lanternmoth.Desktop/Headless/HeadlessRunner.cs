using System.Diagnostics;
using System.Globalization;
using Lanternmoth.Desktop.Window;
using Lanternmoth.Engine;
using Lanternmoth.Engine.Storage;
using Lanternmoth.Game;

namespace Lanternmoth.Desktop;

/// <summary>
/// Runs the game without a window: fixed frames of 1/60 s, as fast as it can (or paced to the
/// wall clock), scripted pointer input, every log line on standard output, and at the end a
/// hash of where the bodies came to be. Content is checked before the first frame.
/// </summary>
public static class HeadlessRunner
{
    /// <returns>One of <see cref="ExitCodes"/>.</returns>
    public static int Run(ProgramOptions options, string contentRoot, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        try
        {
            return RunChecked(options, contentRoot, output, errors);
        }
        catch (Exception e)
        {
            errors.WriteLine($"The headless run failed: {e}");
            return ExitCodes.Failure;
        }
    }

    private static int RunChecked(ProgramOptions options, string contentRoot, TextWriter output, TextWriter errors)
    {
        var content = GameContent.Open(contentRoot);
        if (!LaunchChecks.TryStartScene(content, options.Scene, errors, out var sceneName)) return ExitCodes.BadContent;
        if (content.Loader.Prepare(sceneName, out var sceneErrors) is null)
        {
            errors.WriteLine($"Scene '{sceneName}' does not load:");
            errors.WriteLine(sceneErrors);
            return ExitCodes.BadContent;
        }

        if (!LaunchChecks.TryReadInput(options.InputFile, errors, out var script)) return ExitCodes.BadArguments;
        if (!LaunchChecks.TryDataFolder(options.DataDir, errors, out var dataFolder)) return ExitCodes.BadArguments;
        using var claim = LaunchChecks.ClaimDataFolder(dataFolder, errors);
        if (claim is null) return ExitCodes.BadArguments;

        // Fast runs take the clock from the frames, not the wall, so time-based game rules see
        // the time the frames stand for.
        var clock = options.Realtime ? (IClock)new SystemClock() : new ManualClock(DateTime.Now);
        // A run ended from outside still quits, flushes the store and prints its hash.
        using var signals = new QuitSignals();
        var runtime = HeadlessHost.CreateRuntime(content, new ScriptedInputSource(script ?? Array.Empty<ScriptedPointerEvent>()), clock, RunSeed.Choose(options.Seed, out var seedLine));
        runtime.Log.AddSink(new TextLogSink(output));
        RunSeed.Report(runtime, seedLine);

        using var preferences = new SqlitePreferences(dataFolder, runtime.Log.Error, reportNotice: runtime.Log.Info);
        runtime.Prefs = preferences;
        DesktopServices.Install(runtime, new GameSettings { DataFolder = dataFolder, BackendUrl = options.BackendUrl }, options.Ads);

        if (!runtime.Scenes.LoadImmediately(sceneName)) return ExitCodes.BadContent;
        int frames = options.Frames ?? 0;
        var stats = options.Stats ? new FrameStats(Stopwatch.GetTimestamp, Stopwatch.Frequency, Math.Max(1, frames)) : null;
        runtime.Stats = stats;
        Step(runtime, frames, options.Realtime, clock as ManualClock, signals);
        if (signals.Signal is { } signal) runtime.Log.Info($"Quitting on {signal}.");
        runtime.Quit();
        preferences.Flush();
        if (stats is not null) WriteStats(stats, output);
        output.WriteLine($"Result hash: {ResultHash.Format(ResultHash.Compute(runtime))}");
        output.Flush();
        runtime.Shutdown();
        return ExitCodes.Ok;
    }

    private static void Step(Runtime runtime, int frames, bool realtime, ManualClock? clock, QuitSignals signals)
    {
        var wall = Stopwatch.StartNew();
        for (int frame = 1; frame <= frames && !runtime.QuitRequested && !signals.Requested; frame++)
        {
            if (realtime)
            {
                var due = TimeSpan.FromSeconds((frame - 1) * HeadlessHost.FrameTime);
                var wait = due - wall.Elapsed;
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            }
            HeadlessHost.StepFrame(runtime, clock);
            runtime.Stats?.EndFrame();
        }
    }

    /// <summary>
    /// Each phase's mean and 95th percentile in microseconds, then how many times faster than real
    /// time the frames ran: the seconds they stand for over the seconds spent stepping them.
    /// </summary>
    public static void WriteStats(FrameStats stats, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(stats);
        ArgumentNullException.ThrowIfNull(output);
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv, "Frame times over {0} frames, microseconds (mean, p95):", stats.FrameCount));
        int step = stats.Phase(FrameStats.StepPhase);
        for (int i = 0; i < stats.Phases.Count; i++)
        {
            if (i == step) continue;
            var (mean, p95) = stats.Summary(i);
            output.WriteLine(string.Format(inv, "  {0,-20} {1,9:0.0} {2,9:0.0}", stats.Phases[i], mean, p95));
        }
        var (stepMean, stepP95) = stats.Summary(step);
        output.WriteLine(string.Format(inv, "  {0,-20} {1,9:0.0} {2,9:0.0}", "whole frame", stepMean, stepP95));
        if (stepMean > 0)
            output.WriteLine(string.Format(inv, "Speed: {0:0}x real time", HeadlessHost.FrameTime * 1e6 / stepMean));
    }
}
