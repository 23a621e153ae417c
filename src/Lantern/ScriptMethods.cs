using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lantern;

/// <summary>
/// The notification methods of one script class, found by name once and cached for the class.
/// Methods are looked up on the class and its bases down to <see cref="ScriptComponent"/>, public or not.
/// </summary>
internal sealed class ScriptMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    // Weak keys: a hot script class must not keep its unloaded assembly alive.
    private static readonly ConditionalWeakTable<Type, ScriptMethods> Cache = new();

    private readonly Type _type;
    private readonly ConcurrentDictionary<(string, Type?), Match> _byName = new();

    private ScriptMethods(Type type)
    {
        _type = type;
        Awake = Find("Awake", null);
        OnEnable = Find("OnEnable", null);
        Start = Find("Start", null);
        Update = Find("Update", null);
        LateUpdate = Find("LateUpdate", null);
        FixedUpdate = Find("FixedUpdate", null);
        OnDisable = Find("OnDisable", null);
        OnDestroy = Find("OnDestroy", null);
        StartIsRoutine = Start is not null && typeof(IEnumerator).IsAssignableFrom(Start.ReturnType);
    }

    public MethodInfo? Awake { get; }
    public MethodInfo? OnEnable { get; }
    public MethodInfo? Start { get; }
    public MethodInfo? Update { get; }
    public MethodInfo? LateUpdate { get; }
    public MethodInfo? FixedUpdate { get; }
    public MethodInfo? OnDisable { get; }
    public MethodInfo? OnDestroy { get; }

    /// <summary>True when Start returns an iterator, which then runs as a routine.</summary>
    public bool StartIsRoutine { get; }

    public static ScriptMethods For(Type type) => Cache.GetValue(type, static t => new ScriptMethods(t));

    /// <summary>
    /// A method named <paramref name="name"/> taking no argument (<paramref name="argType"/> null) or
    /// one argument that accepts <paramref name="argType"/>; for an argument type, a parameterless
    /// overload is taken when no one-argument overload fits.
    /// </summary>
    public MethodInfo? Find(string name, Type? argType) => FindWithParameter(name, argType).Method;

    /// <summary>Like <see cref="Find"/>, with the type of the method's one parameter (null for a parameterless method), cached with it.</summary>
    public Match FindWithParameter(string name, Type? argType) => _byName.GetOrAdd((name, argType), static (key, self) => self.Lookup(key.Item1, key.Item2), this);

    private Match Lookup(string name, Type? argType)
    {
        var found = LookupMethod(name, argType);
        return found is null ? default : new Match(found, found.GetParameters() is [var p] ? p.ParameterType : null);
    }

    private MethodInfo? LookupMethod(string name, Type? argType)
    {
        MethodInfo? parameterless = null;
        for (var t = _type; t is not null && t != typeof(ScriptComponent) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                    continue;
                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    if (argType is null)
                        return m;
                    parameterless ??= m;
                }
                else if (ps.Length == 1 && argType is not null && ps[0].ParameterType.IsAssignableFrom(argType))
                {
                    return m;
                }
                else if (ps.Length == 1 && argType is not null && argType == typeof(object) && !ps[0].ParameterType.IsValueType)
                {
                    return m;
                }
            }
        }
        return parameterless;
    }

    /// <summary>A method found by name and the type of its one parameter (null when it takes none).</summary>
    public readonly record struct Match(MethodInfo? Method, Type? Parameter);
}
