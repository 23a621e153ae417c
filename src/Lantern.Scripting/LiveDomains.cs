using System.Reflection;

namespace Lantern.Scripting;

/// <summary>The domains not yet disposed, newest last; read from any thread without locking.</summary>
internal static class LiveDomains
{
    private static readonly object Gate = new();
    private static ScriptDomain[] _all = [];

    public static IReadOnlyList<ScriptDomain> All => Volatile.Read(ref _all);

    /// <summary>Adds a domain and makes sure the engine consults the live domains.</summary>
    public static void Add(ScriptDomain domain)
    {
        lock (Gate)
            Volatile.Write(ref _all, [.. _all, domain]);
        ScriptRedirector.Install();
    }

    public static void Remove(ScriptDomain domain)
    {
        lock (Gate)
            Volatile.Write(ref _all, _all.Where(d => d != domain).ToArray());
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
