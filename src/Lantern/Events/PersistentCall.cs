namespace Lantern.Events;

/// <summary>
/// A call configured in a scene file: a public method of a component on <see cref="Target"/> (or of the
/// scene object itself when <see cref="Component"/> is empty) with a fixed or the event's argument.
/// </summary>
public sealed class PersistentCall
{
    public SceneObject? Target;

    /// <summary>The component's type, by full name or plain name; empty means the scene object.</summary>
    public string Component = string.Empty;

    public string Method = string.Empty;

    public PersistentArgumentKind Argument;

    public bool BoolValue;

    public int IntValue;

    public float FloatValue;

    public string StringValue = string.Empty;

    public EngineObject? ObjectValue;

    /// <summary>The method found for the last receiver type, so repeated calls skip the lookup.</summary>
    [NonSerialized] internal PersistentCallBinding? Binding;

    public override string ToString() =>
        $"{Target?.Name ?? "(none)"}/{(Component.Length == 0 ? nameof(SceneObject) : Component)}.{Method}({Argument})";
}
