namespace Lantern.Serialization;

/// <summary>Marks a non-public field as part of a component's saved state (scene files and clones).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}
