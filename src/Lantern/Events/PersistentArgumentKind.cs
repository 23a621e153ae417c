namespace Lantern.Events;

/// <summary>What a persistent call passes to its method.</summary>
public enum PersistentArgumentKind
{
    /// <summary>Nothing: the method takes no parameter.</summary>
    None,

    /// <summary>The event's own argument (for an event with one).</summary>
    EventValue,
    Bool,
    Int,
    Float,
    String,

    /// <summary>An engine object (scene object, component or asset).</summary>
    Object,
}
