using System.Reflection;

namespace Lantern;

/// <summary>
/// The engine's entry to the hot-code redirections; empty until a domain installs a redirector.
/// Framework code may route its own operations through <see cref="TryRedirect"/> and
/// <see cref="TryRedirectFromHotCaller"/> the same way the engine does.
/// </summary>
public static class ScriptHooks
{
    /// <summary>The installed redirector, or null when hot code is not running.</summary>
    public static IScriptRedirector? Redirector { get; set; }

    /// <summary>True when a redirector is installed; call sites test it before building argument arrays.</summary>
    public static bool IsInstalled => Redirector is not null;

    /// <summary>Runs the redirection of <paramref name="method"/> when <paramref name="type"/> is a hot type.</summary>
    public static bool TryRedirect(MethodBase method, Type type, object? instance, object?[] args, out object? result)
    {
        result = null;
        var r = Redirector;
        return r is not null && r.Handles(type) && r.TryRedirect(method, type, instance, args, out result);
    }

    /// <summary>Runs the redirection of <paramref name="method"/> when its caller (outside <paramref name="facade"/>) is hot code.</summary>
    public static bool TryRedirectFromHotCaller(MethodBase method, Type? facade, object? instance, object?[] args, out object? result)
    {
        result = null;
        var r = Redirector;
        return r is not null && r.TryRedirectFromHotCaller(method, facade, instance, args, out result);
    }

    internal static bool TryAddComponent(SceneObject target, Type type, out Component? added)
    {
        added = null;
        var r = Redirector;
        return r is not null && r.Handles(type) && r.TryAddComponent(target, type, out added);
    }

    internal static bool TryGetComponent(SceneObject target, Type type, out object? found)
    {
        found = null;
        var r = Redirector;
        return r is not null && r.Handles(type) && r.TryGetComponent(target, type, out found);
    }
}
