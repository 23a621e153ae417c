namespace Lantern;

/// <summary>
/// Lets the hot-code domain take over engine operations whose target type comes from hot code
/// (a hot class is not a native component: it lives on an adaptor component that carries it).
/// Each method returns false to let the engine run the operation natively.
/// </summary>
public interface IScriptRedirector
{
    /// <summary>True when <paramref name="type"/> is a type the redirector handles (a hot type).</summary>
    bool Handles(Type type);

    /// <summary>Adds a component of a handled type to <paramref name="target"/>.</summary>
    bool TryAddComponent(SceneObject target, Type type, out Component? added);

    /// <summary>Gets the first component (or carried hot instance) of a handled type on <paramref name="target"/>.</summary>
    bool TryGetComponent(SceneObject target, Type type, out object? found);
}
