namespace Lantern;

/// <summary>The engine's entry to the hot-code redirections; empty until a domain installs a redirector.</summary>
public static class ScriptHooks
{
    /// <summary>The installed redirector, or null when hot code is not running.</summary>
    public static IScriptRedirector? Redirector { get; set; }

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
