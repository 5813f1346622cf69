namespace Lanternmoth.Engine.Particles;

/// <summary>
/// Moves every active particle system once per frame on game time (frozen at time scale 0),
/// and lists them for the renderer.
/// </summary>
public sealed class ParticleSimulation : IFrameSystem
{
    private readonly List<ParticleSystem> _systems = new();

    /// <summary>The systems on active objects, in the order they became active.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    public void Advance(float deltaTime, float unscaledDeltaTime)
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].Advance(deltaTime);
    }

    internal void Register(ParticleSystem system)
    {
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    internal void Unregister(ParticleSystem system) => _systems.Remove(system);
}
