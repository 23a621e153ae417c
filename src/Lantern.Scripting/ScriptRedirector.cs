using System.Reflection;

namespace Lantern.Scripting;

/// <summary>
/// The engine's redirector while domains are live: an operation on a hot type goes to the
/// redirection that the type's domain registered for the native method, an operation called by hot
/// code (messages, clones, logs) to the redirection of the caller's domain; without one the engine
/// runs the operation natively.
/// </summary>
internal sealed class ScriptRedirector : IScriptRedirector
{
    public static readonly ScriptRedirector Instance = new();

    // Frames of the engine and of this layer are skipped when looking for the caller of an operation.
    private static readonly Assembly[] PassThrough = [typeof(ScriptDomain).Assembly, typeof(EngineObject).Assembly];

    /// <summary>The native methods behind <see cref="TryAddComponent"/>, most specific first.</summary>
    public static readonly MethodBase[] AddComponentMethods =
    [
        typeof(SceneObject).GetMethod(nameof(SceneObject.AddComponent), [typeof(Type)])!,
        typeof(SceneObject).GetMethod(nameof(SceneObject.AddComponent), Type.EmptyTypes)!,
    ];

    /// <summary>The native methods behind <see cref="TryGetComponent"/>, most specific first.</summary>
    public static readonly MethodBase[] GetComponentMethods =
    [
        typeof(SceneObject).GetMethod(nameof(SceneObject.GetComponent), [typeof(Type)])!,
        typeof(SceneObject).GetMethod(nameof(SceneObject.GetComponent), Type.EmptyTypes)!,
    ];

    private ScriptRedirector()
    {
    }

    /// <summary>Installs the redirector in the engine unless it already is.</summary>
    public static void Install()
    {
        if (ScriptHooks.Redirector != Instance)
            ScriptHooks.Redirector = Instance;
    }

    public bool Handles(Type type) => ScriptDomain.OwnerOf(type) is not null;

    public bool TryAddComponent(SceneObject target, Type type, out Component? added)
    {
        added = null;
        if (!TryRun(AddComponentMethods, target, type, out var result))
            return false;
        added = result as Component;
        return true;
    }

    public bool TryGetComponent(SceneObject target, Type type, out object? found)
    {
        // A handler that finds nothing leaves the answer to the native lookup.
        found = null;
        if (!TryRun(GetComponentMethods, target, type, out var result) || result is null)
            return false;
        found = result;
        return true;
    }

    public bool TryRedirect(MethodBase method, Type type, object? instance, object?[] args, out object? result)
    {
        result = null;
        if (ScriptDomain.OwnerOf(type) is not { } domain || domain.Redirections.Find(method) is not { } handler)
            return false;
        result = handler(new RedirectedCall(method, domain, instance, type, args));
        return true;
    }

    public bool TryRedirectFromHotCaller(MethodBase method, Type? facade, object? instance, object?[] args, out object? result)
    {
        result = null;
        // The stack is read only when some live domain redirects the method at all.
        if (!AnyDomainRedirects(method))
            return false;
        if (HotStackTrace.Caller(PassThrough, facade) is not { DeclaringType: { } caller }
            || ScriptDomain.OwnerOf(caller) is not { } domain
            || domain.Redirections.Find(method) is not { } handler)
            return false;
        result = handler(new RedirectedCall(method, domain, instance, caller, args));
        return true;
    }

    public bool MayCallForHotCode(Assembly assembly) =>
        Array.IndexOf(PassThrough, assembly) >= 0 || LiveDomains.OwnerOf(assembly) is not null;

    // A plain loop: this runs for every log line, message and clone while hot code is loaded.
    private static bool AnyDomainRedirects(MethodBase method)
    {
        foreach (var domain in LiveDomains.All)
        {
            if (domain.Redirections.Find(method) is not null)
                return true;
        }
        return false;
    }

    private static bool TryRun(MethodBase[] methods, SceneObject target, Type type, out object? result)
    {
        result = null;
        if (ScriptDomain.OwnerOf(type) is not { } domain)
            return false;
        foreach (var method in methods)
        {
            if (domain.Redirections.Find(method) is not { } handler)
                continue;
            result = handler(new RedirectedCall(method, domain, target, type, method.GetParameters().Length == 0 ? [] : [type]));
            return true;
        }
        return false;
    }
}
