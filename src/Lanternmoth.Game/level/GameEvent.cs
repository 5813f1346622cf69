using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>
/// A named channel shared by every scene object that refers to it. Listeners join when they
/// are enabled and leave when they are disabled, so the list only ever holds listeners of
/// loaded scenes.
/// </summary>
public sealed class GameEvent : DataAsset
{
    public readonly List<GameEventListener> listeners = new();

    /// <summary>
    /// Runs every registered listener, newest first. The count is taken once and the list is
    /// read anew at each index, so a listener added during the raise waits for the next one and a
    /// listener that removes itself does not disturb the rest. Walks by index: no copy, no iterator.
    /// </summary>
    public void Raise()
    {
        int n = listeners.Count;
        for (int i = n - 1; i >= 0; i--)
        {
            // A response that removed several earlier listeners can leave fewer entries than the
            // walk expects; those indices simply have no listener left to call.
            if (i >= listeners.Count) continue;
            listeners[i].OnEventRaised();
        }
    }

    public void RegisterListener(GameEventListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void UnregisterListener(GameEventListener listener) => listeners.Remove(listener);
}
