using System.Collections.Concurrent;
using System.Reflection;

namespace Lantern.Serialization;

/// <summary>
/// Finds types by full name for scene files. Lookup order:
/// <list type="number">
/// <item>types already found in the process's own (non-collectible) assemblies, from a cache;</item>
/// <item>the added resolvers, newest first (the hot-code domain adds one for its types);</item>
/// <item>every loaded assembly. Only types of non-collectible assemblies are cached, so a hot
/// assembly that is unloaded is not kept alive by this table.</item>
/// </list>
/// </summary>
public static class TypeResolver
{
    private static readonly ConcurrentDictionary<string, Type> Native = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static Func<string, Type?>[] _resolvers = [];

    /// <summary>The type with <paramref name="fullName"/> (nested types as "Outer+Inner"), or null.</summary>
    public static Type? Resolve(string fullName)
    {
        if (string.IsNullOrEmpty(fullName))
            return null;
        if (Native.TryGetValue(fullName, out var cached))
            return cached;
        foreach (var resolver in Volatile.Read(ref _resolvers))
        {
            var found = resolver(fullName);
            if (found is not null)
                return found;
        }
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var type = FindIn(assembly, fullName);
            if (type is null)
                continue;
            if (!assembly.IsCollectible)
                Native.TryAdd(fullName, type);
            return type;
        }
        return null;
    }

    /// <summary>Adds a resolver asked before the loaded assemblies are searched; it returns null for names it does not know.</summary>
    public static void AddResolver(Func<string, Type?> resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        lock (Gate)
            _resolvers = [resolver, .. _resolvers];
    }

    public static void RemoveResolver(Func<string, Type?> resolver)
    {
        lock (Gate)
            _resolvers = _resolvers.Where(r => r != resolver).ToArray();
    }

    private static Type? FindIn(Assembly assembly, string fullName)
    {
        try
        {
            return assembly.GetType(fullName, throwOnError: false);
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }
}
