namespace Lanternmoth.Engine;

/// <summary>
/// A parameterless event whose calls come from two places: the persistent calls a scene file
/// configures (bound once, when the scene loads, each with its constant argument) and listeners
/// added by code. Invoking runs the persistent calls in their configured order, then the code
/// listeners in the order added. Invoking allocates nothing.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<Action> _persistent = new();
    private readonly List<Action> _listeners = new();

    public int PersistentCallCount => _persistent.Count;

    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a call configured in a scene (the loader binds it to its target and argument).</summary>
    public void AddPersistentCall(Action call) => _persistent.Add(call);

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // By index over a count taken at the start: a call that adds listeners does not run them now.
        int p = _persistent.Count;
        for (int i = 0; i < p && i < _persistent.Count; i++) _persistent[i]();
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++) _listeners[i]();
    }
}
