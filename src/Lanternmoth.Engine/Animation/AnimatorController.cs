/*
 * Resolves a controller's state names to state objects up front, so that an Animator can follow
 * Exits and NextState while playing without meeting a missing name. The constructor fills the
 * dictionary, checks the names in the transitions, then writes the links into the state objects
 * themselves. A state therefore belongs to one controller: building a second one over it replaces
 * its links.
 */
namespace Lanternmoth.Engine.Animation;

/// <summary>The states of an animator and the triggers that move between them.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);

    /// <exception cref="ArgumentException">A state named by the default, a transition or a next state does not exist.</exception>
    public AnimatorController(string name, string defaultState, IReadOnlyList<AnimatorState> states,
        IReadOnlyList<AnimatorTransition> transitions)
    {
        Name = name;
        foreach (var s in states)
            if (!_states.TryAdd(s.Name, s)) throw new ArgumentException($"state '{s.Name}' is defined twice");
        DefaultState = Find(defaultState, "the default state");
        Transitions = transitions.ToArray();
        foreach (var t in Transitions)
        {
            Find(t.To, $"the transition on '{t.Trigger}'");
            if (t.From is not null) Find(t.From, $"the transition on '{t.Trigger}'");
        }
        foreach (var s in states)
        {
            if (s.Next is not null) s.NextState = Find(s.Next, $"state '{s.Name}'");
            var exits = new List<AnimatorTransition>();
            foreach (var t in Transitions)
                if (t.From == s.Name) exits.Add(t);
            // Any-state exits go after the state's own because Animator takes the first exit whose
            // trigger is set, so on a shared trigger the state's own transition wins. They are
            // added to their target state too, which can thus restart itself.
            foreach (var t in Transitions)
                if (t.From is null) exits.Add(t);
            s.Exits = exits.ToArray();
        }
    }

    public string Name { get; }

    public AnimatorState DefaultState { get; }

    public IReadOnlyCollection<AnimatorState> States => _states.Values;

    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    public AnimatorState? FindState(string name) => _states.GetValueOrDefault(name);

    private AnimatorState Find(string name, string who) =>
        _states.TryGetValue(name, out var s) ? s : throw new ArgumentException($"{who} names state '{name}', which does not exist");
}
