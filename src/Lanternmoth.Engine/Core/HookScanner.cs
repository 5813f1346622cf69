using System.Collections.Concurrent;
using System.Reflection;

namespace Lanternmoth.Engine;

/// <summary>Finds which optional moments a behaviour type overrides, once per type.</summary>
internal static class HookScanner
{
    // A pure memo of type facts; it holds no game state, so runtimes side by side share it safely.
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public static BehaviourHooks Scan(Type type) => Cache.GetOrAdd(type, Compute);

    private static BehaviourHooks Compute(Type type)
    {
        var h = BehaviourHooks.None;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) h |= BehaviourHooks.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.Update))) h |= BehaviourHooks.Update;
        if (Overrides(type, nameof(Behaviour.OnCollisionEnter2D))) h |= BehaviourHooks.CollisionEnter;
        if (Overrides(type, nameof(Behaviour.OnCollisionExit2D))) h |= BehaviourHooks.CollisionExit;
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter2D))) h |= BehaviourHooks.TriggerEnter;
        if (Overrides(type, nameof(Behaviour.OnTriggerExit2D))) h |= BehaviourHooks.TriggerExit;
        if (Overrides(type, nameof(Behaviour.OnMouseDown)) || Overrides(type, nameof(Behaviour.OnMouseDrag)) ||
            Overrides(type, nameof(Behaviour.OnMouseUp))) h |= BehaviourHooks.Mouse;
        return h;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
