using System.Reflection;
using Lantern.Serialization;

namespace Lantern.Scripting;

/// <summary>The domains not yet disposed, newest last; read from any thread without locking.</summary>
internal static class LiveDomains
{
    private static readonly object Gate = new();
    private static ScriptDomain[] _all = [];
    private static bool _resolverAdded;

    public static ScriptDomain[] All => Volatile.Read(ref _all);

    /// <summary>Adds a domain and makes sure the engine (redirections, scene-file types) consults the live domains.</summary>
    public static void Add(ScriptDomain domain)
    {
        lock (Gate)
        {
            Volatile.Write(ref _all, [.. _all, domain]);
            if (!_resolverAdded)
            {
                TypeResolver.AddResolver(Resolve);
                _resolverAdded = true;
            }
        }
        ScriptRedirector.Install();
    }

    public static void Remove(ScriptDomain domain)
    {
        lock (Gate)
            Volatile.Write(ref _all, _all.Where(d => d != domain).ToArray());
    }

    /// <summary>The hot type of that full name in the newest live domain that has one.</summary>
    public static Type? Resolve(string fullName)
    {
        var all = Volatile.Read(ref _all);
        for (var i = all.Length - 1; i >= 0; i--)
        {
            if (all[i].FindType(fullName) is { } type)
                return type.ReflectionType;
        }
        return null;
    }

    public static ScriptDomain? OwnerOf(Assembly assembly)
    {
        foreach (var domain in Volatile.Read(ref _all))
        {
            if (domain.Owns(assembly))
                return domain;
        }
        return null;
    }
}
