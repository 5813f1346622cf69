namespace Lanternmoth.Engine;

/// <summary>
/// Services the program hands to the runtime by type (the game's platform interfaces among
/// them), so that the desktop program and tests can each provide their own.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service was provided to the runtime.");
}
