using System.Reflection;
using Lantern.Scripting;

namespace Varnock.Core;

/// <summary>
/// How native code reaches hot code: type lookup, instance creation, method invocation, the hot
/// instances carried by adaptors on scene objects, and the text-to-value conversions shared by the
/// class binder and the hot events. Main thread only.
/// </summary>
public static partial class Tools
{
    private const string VarnockBehaviourName = "Varnock.Core.VarnockBehaviour";

    private static ScriptDomain? _cacheDomain;

    /// <summary>
    /// The running domain when it is set; otherwise a new private domain over the development copy
    /// of the hot assembly (replacing and disposing the previous one), so callers keep the result.
    /// </summary>
    public static ScriptDomain Domain => HotDomainSource.Running ?? BuildPrivateDomain();

    /// <summary>The reflection view of the named hot type, or null.</summary>
    public static Type? GetHotType(string typeName) => Domain.FindType(typeName)?.ReflectionType;

    /// <summary>The handle of the named hot type, or null.</summary>
    public static HotType? GetHotILType(string typeName) => Domain.FindType(typeName);

    /// <summary>A new instance of the named hot type (its parameterless constructor runs), or null when there is no such type.</summary>
    public static object? GetHotInstance(string typeName)
    {
        var domain = Domain;
        return domain.FindType(typeName) is null ? null : domain.CreateInstance(typeName);
    }

    /// <summary>True when the domain's table of loaded types has the name.</summary>
    public static bool HasHotType(string typeName) => Domain.LoadedTypes.ContainsKey(typeName);

    /// <summary>True when <paramref name="type"/> is a strict subclass of the hot "Varnock.Core.VarnockBehaviour".</summary>
    public static bool IsVarnockBehaviourType(Type type) =>
        GetHotType(VarnockBehaviourName) is { } behaviour && type.IsSubclassOf(behaviour);

    /// <summary>True when the named hot type is "Varnock.Core.VarnockBehaviour" or derives from it.</summary>
    /// <exception cref="KeyNotFoundException">The domain has no type of that name.</exception>
    public static bool IsVarnockBehaviourType(string typeName)
    {
        var domain = Domain;
        var type = domain.GetTypeHandle(typeName);
        return domain.FindType(VarnockBehaviourName) is { } behaviour && type.CanAssignTo(behaviour);
    }

    /// <summary>Invokes a static parameterless hot method through the running domain.</summary>
    public static void InvokeHotMethod(string typeName, string methodName) =>
        Running($"{typeName}.{methodName}").Invoke(typeName, methodName, null);

    /// <summary>Invokes a hot method on <paramref name="instance"/> with <paramref name="args"/> through the running domain.</summary>
    public static void InvokeHotMethod(string typeName, string methodName, object? instance, object?[]? args) =>
        Running($"{typeName}.{methodName}").Invoke(typeName, methodName, instance, args);

    /// <summary>The parameters of the first public method named <paramref name="methodName"/>, or null.</summary>
    public static ParameterInfo[]? GetHotMethodParams(Type type, string methodName) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            .FirstOrDefault(m => m.Name == methodName)?.GetParameters();

    /// <summary>
    /// True when <paramref name="instance"/>'s type can be assigned to the running domain's type of
    /// the same full name as <paramref name="type"/> (to <paramref name="type"/> itself when it is native).
    /// </summary>
    public static bool CanAssignTo(object? instance, Type type)
    {
        if (instance is null)
            return false;
        var target = type.FullName is { } name ? HotDomainSource.Running?.FindType(name)?.ReflectionType : null;
        return (target ?? type).IsInstanceOfType(instance);
    }

    /// <summary>The native type behind a type seen from hot code; hot code sees native types as they are.</summary>
    public static Type? GetRealType(Type? type) => type;

    /// <summary>True when <paramref name="value"/> is an instance of a type of the running domain.</summary>
    internal static bool IsHotInstance(object? value) =>
        value is not null && HotDomainSource.Running?.Owns(value.GetType()) == true;

    /// <summary>True when <paramref name="type"/> comes from the running domain.</summary>
    internal static bool IsHotType(Type type) => HotDomainSource.Running?.Owns(type) == true;

    private static ScriptDomain Running(string what) =>
        HotDomainSource.Running ?? throw new InvalidOperationException($"Cannot invoke {what}: the hot assembly is not loaded.");

    private static ScriptDomain BuildPrivateDomain()
    {
        _cacheDomain?.Dispose();
        _cacheDomain = null;
        var domain = new ScriptDomain();
        try
        {
            domain.LoadAssembly(new MemoryStream(HotDomainSource.ReadDevelopmentAssembly()));
            HotDomainSource.InitializeInterpreter(domain);
        }
        catch
        {
            domain.Dispose();
            throw;
        }
        return _cacheDomain = domain;
    }
}
