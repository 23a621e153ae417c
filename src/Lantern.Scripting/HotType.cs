namespace Lantern.Scripting;

/// <summary>
/// The handle of one type of a hot assembly: its full name, base and assignability, over the
/// <see cref="System.Type"/> that serves as its reflection view.
/// </summary>
public sealed class HotType
{
    internal HotType(ScriptDomain domain, Type reflectionType)
    {
        Domain = domain;
        ReflectionType = reflectionType;
        FullName = reflectionType.FullName ?? reflectionType.Name;
    }

    /// <summary>The domain that loaded the type.</summary>
    public ScriptDomain Domain { get; }

    /// <summary>The reflection view: fields, properties and methods are looked up on it.</summary>
    public Type ReflectionType { get; }

    /// <summary>Namespace-qualified name, nested types joined with '+'.</summary>
    public string FullName { get; }

    public string Name => ReflectionType.Name;

    /// <summary>The base type (native or hot), or null for interfaces and <see cref="object"/>.</summary>
    public Type? BaseType => ReflectionType.BaseType;

    /// <summary>True when a value of this type can be stored where <paramref name="target"/> is expected.</summary>
    public bool CanAssignTo(Type target) => target.IsAssignableFrom(ReflectionType);

    /// <inheritdoc cref="CanAssignTo(Type)"/>
    public bool CanAssignTo(HotType target) => CanAssignTo(target.ReflectionType);

    /// <summary>True when <paramref name="instance"/> is of this type or derives from it.</summary>
    public bool IsInstance(object? instance) => ReflectionType.IsInstanceOfType(instance);

    public override string ToString() => FullName;
}
