/*
 * Joins its channel's list while enabled, so raising the channel invokes the configured response.
 */
using Lanternmoth.Engine;

namespace Lanternmoth.Game;

/// <summary>Answers one channel by running the calls its scene configured.</summary>
public sealed class GameEventListener : Behaviour
{
    public GameEvent? Event;
    public SceneEvent response = new();

    public void OnEventRaised() => response.Invoke();

    protected override void OnEnable()
    {
        if (Event is null)
        {
            Log.Error($"GameEventListener on '{GameObject.Name}' has no Event; it will not answer.");
            return;
        }
        // The channel ignores a listener it already holds.
        Event.RegisterListener(this);
    }

    /// <summary>
    /// Leaves the channel held at this moment, so Event must not change while enabled.
    /// </summary>
    protected override void OnDisable() => Event?.UnregisterListener(this);
}
