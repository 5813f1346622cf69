using Lanternmoth.Engine;
using Lanternmoth.Engine.Audio;

namespace Lanternmoth.Host;

/// <summary>
/// How a run without a window is made and stepped, shared by the headless runner, the level
/// checker and the tests so a level plays the same frames wherever it runs.
/// </summary>
public static class HeadlessHost
{
    public const double FrameTime = 1.0 / 60.0;

    /// <summary>
    /// A runtime for the content's scenes as every headless run starts, with no sound: the caller
    /// adds the log sinks, the preferences and the game's services, then loads a scene.
    /// </summary>
    public static Runtime CreateRuntime(GameContent content, IInputSource input, IClock clock, int seed)
    {
        ArgumentNullException.ThrowIfNull(content);
        var runtime = content.CreateRuntime(input, clock, seed);
        runtime.Services.Set<IAudioOutput>(new SilentAudioOutput());
        return runtime;
    }

    /// <summary>One fixed frame; a manual clock is moved on by the time the frame stands for.</summary>
    public static void StepFrame(Runtime runtime, ManualClock? clock)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Step(FrameTime);
        clock?.Advance(TimeSpan.FromSeconds(FrameTime));
    }
}
