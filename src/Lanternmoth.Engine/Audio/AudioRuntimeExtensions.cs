namespace Lanternmoth.Engine.Audio;

public static class AudioRuntimeExtensions
{
    /// <summary>
    /// The runtime's audio system, made and registered as a frame system on first use (which
    /// also writes the switches' first-start values). The program should ask for it once its
    /// services are in place, so that the switches exist from the first start on.
    /// </summary>
    public static AudioSystem Audio(this Runtime runtime)
    {
        var system = runtime.FindFrameSystem<AudioSystem>();
        if (system is not null) return system;
        system = new AudioSystem(runtime);
        runtime.AddFrameSystem(system);
        return system;
    }
}
