using System.Reflection;

namespace Lantern;

/// <summary>
/// The engine's entry to the hot-code redirections; empty until a domain installs a redirector.
/// Framework code may route its own operations through <see cref="TryRedirect"/> and
/// <see cref="TryRedirectFromHotCaller"/> the same way the engine does.
/// </summary>
public static class ScriptHooks
{
    // How many framework boundaries into hot code the current thread is inside: at zero no hot frame can
    // be on its stack, so a log line need not walk the stack to look for a hot caller.
    [ThreadStatic] private static int _hotDepth;

    /// <summary>The installed redirector, or null when hot code is not running.</summary>
    public static IScriptRedirector? Redirector { get; set; }

    /// <summary>True when a redirector is installed; call sites test it before building argument arrays.</summary>
    public static bool IsInstalled => Redirector is not null;

    /// <summary>True while the current thread runs inside a call into hot code (see <see cref="EnterHotCode"/>).</summary>
    public static bool InHotCode => _hotDepth > 0;

    /// <summary>True when a log line may come from hot code: a redirector is installed and the thread is inside hot code.</summary>
    public static bool MayLogFromHotCode => _hotDepth > 0 && Redirector is not null;

    /// <summary>
    /// Marks the start of a call from native code into hot code on this thread; pair each with
    /// <see cref="ExitHotCode"/> in a finally block. Calls nest.
    /// </summary>
    public static void EnterHotCode() => _hotDepth++;

    /// <summary>Marks the end of a call begun with <see cref="EnterHotCode"/>.</summary>
    public static void ExitHotCode() => _hotDepth--;

    /// <summary>True when <paramref name="type"/> is hot code of a live domain (false while none is installed).</summary>
    public static bool IsHotType(Type? type) => type is not null && Redirector is { } r && r.Handles(type);

    /// <summary>True when calling <paramref name="callback"/> runs hot code first (its method is declared by a hot type).</summary>
    public static bool IsHotCallback(Delegate callback) => Redirector is not null && IsHotType(callback.Method.DeclaringType);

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

    /// <summary>
    /// False when <paramref name="caller"/>, the assembly of the code that called an engine operation
    /// directly (<see cref="Assembly.GetCallingAssembly"/> in the operation), is native code that no
    /// hot code calls through: its messages and clones are native ones, and the stack is not read.
    /// </summary>
    /// <remarks>
    /// Asking for the direct caller costs about a microsecond whatever the stack's depth, against
    /// several for reading the whole stack; it holds however the hot code was entered.
    /// </remarks>
    public static bool MayBeHotCaller(Assembly caller) =>
        Redirector is { } r && (caller == typeof(ScriptHooks).Assembly || r.MayCallForHotCode(caller));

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
