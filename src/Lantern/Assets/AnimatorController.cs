/*
 * Checks the states, parameters and transitions against each other once, in the constructor, and
 * throws on the first duplicate name or unknown reference. The animator relies on this when it
 * enters a transition's target without testing for null. It also tries transitions in list order,
 * so that order decides which of several ready ones is taken.
 */
namespace Lantern.Assets;

/// <summary>States, parameters and transitions of an animator; the animator component runs it.</summary>
public sealed class AnimatorController : Asset
{
    public AnimatorController(string name, IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorState> states,
        IReadOnlyList<AnimatorTransition> transitions, string defaultState)
        : base(name)
    {
        // Ordinal comparison matches the == in GetState: "Walk" and "walk" are two states.
        var stateNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in states)
        {
            if (!stateNames.Add(s.Name))
                throw new ArgumentException($"Animator controller '{name}' has two states named '{s.Name}'.", nameof(states));
        }
        var parameterNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in parameters)
        {
            if (!parameterNames.Add(p.Name))
                throw new ArgumentException($"Animator controller '{name}' has two parameters named '{p.Name}'.", nameof(parameters));
        }
        foreach (var t in transitions)
        {
            // An empty From means any state, so it needs no matching name.
            if ((t.From.Length > 0 && !stateNames.Contains(t.From)) || !stateNames.Contains(t.To))
                throw new ArgumentException($"Animator controller '{name}': transition '{t.From}' -> '{t.To}' names a state it does not have.", nameof(transitions));
            foreach (var c in t.Conditions)
            {
                // At run time a condition on a missing parameter doesn't hold, so the transition
                // would silently never be taken.
                if (!parameterNames.Contains(c.Parameter))
                    throw new ArgumentException($"Animator controller '{name}': transition '{t.From}' -> '{t.To}' tests unknown parameter '{c.Parameter}'.", nameof(transitions));
            }
        }
        if (defaultState.Length > 0 && !stateNames.Contains(defaultState))
            throw new ArgumentException($"Animator controller '{name}': default state '{defaultState}' does not exist.", nameof(defaultState));
        // Copies keep later changes to the caller's lists from bypassing the checks above.
        Parameters = parameters.ToArray();
        States = states.ToArray();
        Transitions = transitions.ToArray();
        // With no default named, the first state is used; with no states the name stays empty,
        // GetState returns null and the animator enters nothing.
        DefaultState = defaultState.Length > 0 ? defaultState : States.Count > 0 ? States[0].Name : string.Empty;
    }

    public override AssetType Type => AssetType.AnimatorController;

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    /// <summary>The state entered first.</summary>
    public string DefaultState { get; }

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? GetState(string name) => States.FirstOrDefault(s => s.Name == name);
}
