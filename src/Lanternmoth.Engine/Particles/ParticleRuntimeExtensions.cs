namespace Lanternmoth.Engine.Particles;

public static class ParticleRuntimeExtensions
{
    /// <summary>The runtime's particle simulation, made and registered as a frame system on first use.</summary>
    public static ParticleSimulation Particles(this Runtime runtime)
    {
        var system = runtime.FindFrameSystem<ParticleSimulation>();
        if (system is not null) return system;
        system = new ParticleSimulation();
        runtime.AddFrameSystem(system);
        return system;
    }
}
