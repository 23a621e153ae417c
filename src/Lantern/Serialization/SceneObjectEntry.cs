namespace Lantern.Serialization;

/// <summary>One object of a parsed scene file; <see cref="Position"/> is its place in the file, for messages.</summary>
internal sealed record SceneObjectEntry(int Position, long? Id, string Name, bool Active, int Layer, long? Parent, SceneComponentEntry[] Components)
{
    /// <summary>How messages name the object: "object 'Player' (id 3)".</summary>
    public string Label => Id is { } id ? $"object '{Name}' (id {id})" : $"object '{Name}' (entry {Position})";
}
