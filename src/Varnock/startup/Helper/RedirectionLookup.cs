using System.Reflection;
using Lantern.Scripting;

namespace Varnock.Helper;

/// <summary>Finds native methods to redirect by name and parameters; a method that is not there registers nothing.</summary>
internal static class RedirectionLookup
{
    private const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>The non-generic method with exactly these parameter types, or null.</summary>
    public static MethodInfo? Method(Type type, string name, params Type[] parameters) =>
        type.GetMethods(Any).FirstOrDefault(m => m.Name == name && !m.IsGenericMethodDefinition
            && m.GetParameters().Select(p => p.ParameterType).SequenceEqual(parameters));

    /// <summary>The generic method definition with this many parameters, or null.</summary>
    public static MethodInfo? Generic(Type type, string name, int parameterCount) =>
        type.GetMethods(Any).FirstOrDefault(m => m.Name == name && m.IsGenericMethodDefinition && m.GetParameters().Length == parameterCount);

    /// <summary>Registers <paramref name="handler"/> for <paramref name="method"/> when it was found.</summary>
    public static void Register(ScriptDomain domain, MethodInfo? method, RedirectionHandler handler)
    {
        if (method is not null)
            domain.Redirections.Register(method, handler);
    }
}
