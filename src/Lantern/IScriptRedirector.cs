using System.Reflection;

namespace Lantern;

/// <summary>
/// Lets the hot-code domain take over engine operations whose target type comes from hot code
/// (a hot class is not a native component: it lives on an adaptor component that carries it), or
/// that hot code calls (messages, clones, logs). Each method returns false to let the engine run
/// the operation natively.
/// </summary>
public interface IScriptRedirector
{
    /// <summary>True when <paramref name="type"/> is a type the redirector handles (a hot type).</summary>
    bool Handles(Type type);

    /// <summary>Adds a component of a handled type to <paramref name="target"/>.</summary>
    bool TryAddComponent(SceneObject target, Type type, out Component? added);

    /// <summary>Gets the first component (or carried hot instance) of a handled type on <paramref name="target"/>.</summary>
    bool TryGetComponent(SceneObject target, Type type, out object? found);

    /// <summary>
    /// Runs the redirection registered for the engine operation <paramref name="method"/> by the domain of the
    /// handled type <paramref name="type"/>, with the call's instance and arguments.
    /// </summary>
    bool TryRedirect(MethodBase method, Type type, object? instance, object?[] args, out object? result);

    /// <summary>
    /// Runs the redirection registered for <paramref name="method"/> when the nearest caller outside the
    /// engine, the domain and <paramref name="facade"/> is hot code; that code's domain handles the call.
    /// </summary>
    bool TryRedirectFromHotCaller(MethodBase method, Type? facade, object? instance, object?[] args, out object? result);

    /// <summary>
    /// False when code of <paramref name="assembly"/> that calls an engine operation itself is surely
    /// neither hot code nor a layer that hot code calls through, so the stack need not be read.
    /// </summary>
    bool MayCallForHotCode(Assembly assembly) => true;
}
