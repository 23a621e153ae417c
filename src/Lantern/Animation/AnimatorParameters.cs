using Lantern.Assets;

namespace Lantern.Animation;

/// <summary>The parameter values of one running animator, by parameter id, starting at the controller's defaults.</summary>
internal sealed class AnimatorParameters
{
    private readonly Dictionary<int, Slot> _slots = new();

    public AnimatorParameters(AnimatorController? controller)
    {
        if (controller is null)
            return;
        foreach (var p in controller.Parameters)
        {
            var id = Animator.ParameterId(p.Name);
            if (!_slots.TryAdd(id, new Slot(p.Name, p.Type) { Float = p.DefaultFloat, Int = p.DefaultInt, Bool = p.DefaultBool }))
                throw new ArgumentException($"Animator controller '{controller.Name}': parameters '{_slots[id].Name}' and '{p.Name}' have the same id.");
        }
    }

    /// <summary>The slot of a parameter, or null (with the reason in <paramref name="error"/>) when it is missing or of another type.</summary>
    public Slot? Find(int id, AnimatorParameterType type, out string? error)
    {
        error = null;
        if (!_slots.TryGetValue(id, out var slot))
        {
            error = $"parameter '{Animator.ParameterName(id)}' does not exist";
            return null;
        }
        if (slot.Type != type)
        {
            error = $"parameter '{slot.Name}' is a {slot.Type}, not a {type}";
            return null;
        }
        return slot;
    }

    public bool Has(int id) => _slots.ContainsKey(id);

    /// <summary>Whether a transition condition holds.</summary>
    public bool Holds(AnimatorCondition condition)
    {
        if (!_slots.TryGetValue(Animator.ParameterId(condition.Parameter), out var slot))
            return false;
        return condition.Mode switch
        {
            AnimatorConditionMode.If => slot.Bool,
            AnimatorConditionMode.IfNot => !slot.Bool,
            AnimatorConditionMode.Greater => slot.Number > condition.Threshold,
            AnimatorConditionMode.Less => slot.Number < condition.Threshold,
            AnimatorConditionMode.Equals => slot.Number == condition.Threshold,
            AnimatorConditionMode.NotEqual => slot.Number != condition.Threshold,
            _ => false,
        };
    }

    /// <summary>Clears the triggers a taken transition tested.</summary>
    public void ConsumeTriggers(AnimatorTransition transition)
    {
        foreach (var c in transition.Conditions)
        {
            if (_slots.TryGetValue(Animator.ParameterId(c.Parameter), out var slot) && slot.Type == AnimatorParameterType.Trigger)
                slot.Bool = false;
        }
    }

    /// <summary>One parameter; bools and triggers use <see cref="Bool"/>.</summary>
    internal sealed class Slot(string name, AnimatorParameterType type)
    {
        public string Name { get; } = name;
        public AnimatorParameterType Type { get; } = type;
        public float Float { get; set; }
        public int Int { get; set; }
        public bool Bool { get; set; }

        public float Number => Type == AnimatorParameterType.Int ? Int : Float;
    }
}
