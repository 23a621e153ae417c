namespace Varnock.Core;

/// <summary>Marks a hot member that the binding editor should not offer; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ClassBindIgnoreAttribute : Attribute
{
}
