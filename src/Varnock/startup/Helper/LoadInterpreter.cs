using System.Reflection;
using System.Runtime.Loader;
using Lantern.Scripting;

namespace Varnock.Helper;

/// <summary>
/// Prepares a freshly loaded domain for hot code. Registration order (each step completes before the next):
/// <list type="number">
/// <item>cross-binding adaptors;</item>
/// <item>method redirections;</item>
/// <item>method delegates (framework, then game);</item>
/// <item>function delegates (framework, then game);</item>
/// <item>delegate convertors (framework, then game);</item>
/// <item>JSON converters;</item>
/// <item>value-type binders;</item>
/// <item>generated direct-call bindings, when the program has them.</item>
/// </list>
/// The serializer libraries (protobuf-net, System.Text.Json) need no registration of their own: hot
/// classes are runtime types they read by reflection.
/// </summary>
public static class LoadInterpreter
{
    /// <summary>The static class generated for direct calls from hot code, when the program was built with one.</summary>
    public const string GeneratedBindingsTypeName = "Lantern.Scripting.Generated.CallBindings";

    /// <summary>Makes all registrations on <paramref name="domain"/>; called once per loaded domain.</summary>
    public static void InitializeInterpreter(ScriptDomain domain)
    {
        ArgumentNullException.ThrowIfNull(domain);
        RegisterCrossBindingAdaptorHelper.HelperRegister(domain);
        RegisterCLRMethodRedirectionHelper.HelperRegister(domain);
        RegisterMethodDelegateHelper.HelperRegister(domain);
        RegisterFunctionDelegateHelper.HelperRegister(domain);
        RegisterDelegateConvertorHelper.HelperRegister(domain);
        RegisterJsonHelper.HelperRegister(domain);
        RegisterValueTypeBinderHelper.HelperRegister(domain);
        InitializeGeneratedBindings(domain);
    }

    private static void InitializeGeneratedBindings(ScriptDomain domain)
    {
        // Only the program's own assemblies can hold it, never hot code.
        var bindings = AssemblyLoadContext.Default.Assemblies
            .Where(a => !a.IsDynamic)
            .Select(a => a.GetType(GeneratedBindingsTypeName, throwOnError: false))
            .FirstOrDefault(t => t is not null);
        bindings?.GetMethod("Initialize", BindingFlags.Public | BindingFlags.Static, [typeof(ScriptDomain)])
            ?.Invoke(null, BindingFlags.DoNotWrapExceptions, null, [domain], null);
    }
}
