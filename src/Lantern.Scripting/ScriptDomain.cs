using System.Collections.Concurrent;
using System.Collections.ObjectModel;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace Lantern.Scripting;

/// <summary>
/// One load of hot code: a collectible load context, the table of its types by full name, and the
/// registrations through which hot code meets native code. Hot code runs on the runtime itself.
/// Life of a domain:
/// <list type="number">
/// <item>create it (it becomes live: engine operations on its types consult its redirections, and
/// scene files find its types by full name, the newest live domain first);</item>
/// <item><see cref="LoadAssembly"/> one or more assemblies;</item>
/// <item>register adaptors, delegates, convertors, binders, redirections, JSON converters;</item>
/// <item>create instances and invoke hot methods;</item>
/// <item><see cref="Dispose"/>: no longer live; the context is collected once nothing references its objects or types.</item>
/// </list>
/// </summary>
public sealed class ScriptDomain : IDisposable
{
    private const BindingFlags AnyDeclared = BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static int _created;

    private readonly ScriptLoadContext _context;
    private readonly Dictionary<string, HotType> _types = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<Type, HotType> _handles = new();
    private readonly ConcurrentDictionary<(Type, string, int), HotMethod[]> _methods = new();
    private readonly List<JsonConverter> _jsonConverters = new();
    private Assembly[] _assemblies = [];

    /// <summary>Creates an empty live domain; <paramref name="flags"/> are kept as given for the code that chose them.</summary>
    public ScriptDomain(int flags = 0)
    {
        Flags = flags;
        Name = $"hot#{Interlocked.Increment(ref _created)}";
        _context = new ScriptLoadContext(Name);
        LoadedTypes = new ReadOnlyDictionary<string, HotType>(_types);
        LiveDomains.Add(this);
    }

    /// <summary>The mode flags given on creation.</summary>
    public int Flags { get; }

    /// <summary>A process-unique name, also the load context's name.</summary>
    public string Name { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>The assemblies loaded into this domain, in load order.</summary>
    public IReadOnlyList<Assembly> Assemblies => Volatile.Read(ref _assemblies);

    /// <summary>The table of loaded types by full name (nested types with '+').</summary>
    public IReadOnlyDictionary<string, HotType> LoadedTypes { get; }

    /// <summary>Cross-binding adaptors by the native base they serve.</summary>
    public TypeRegistry<CrossBindingAdaptor> Adaptors { get; } = new();

    /// <summary>Delegate signatures and delegate convertors.</summary>
    public DelegateRegistry Delegates { get; } = new();

    /// <summary>Value-type binders by value type.</summary>
    public TypeRegistry<ValueTypeBinder> ValueTypeBinders { get; } = new();

    /// <summary>Method redirections by native method.</summary>
    public RedirectionTable Redirections { get; } = new();

    /// <summary>JSON converters for hot and framework value holders, in registration order.</summary>
    public IReadOnlyList<JsonConverter> JsonConverters
    {
        get
        {
            lock (_jsonConverters)
                return _jsonConverters.ToArray();
        }
    }

    /// <summary>The live domain that loaded <paramref name="type"/>'s assembly, or null for a native type.</summary>
    public static ScriptDomain? OwnerOf(Type type) => LiveDomains.OwnerOf(type.Assembly);

    /// <summary>The domains not yet disposed, oldest first.</summary>
    public static IReadOnlyList<ScriptDomain> Live => LiveDomains.All;

    /// <summary>
    /// Loads an assembly image that starts at the stream's current position, with optional portable
    /// symbols, and adds its types to the table. The streams are read once and not disposed.
    /// </summary>
    /// <exception cref="BadImageFormatException">The bytes are not a valid assembly.</exception>
    /// <exception cref="InvalidOperationException">The assembly is already loaded, a type cannot be loaded, or its full name is already in the table.</exception>
    public Assembly LoadAssembly(Stream assembly, Stream? symbols = null)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        ArgumentNullException.ThrowIfNull(assembly);
        var loaded = _context.Add(assembly, symbols);
        var name = loaded.GetName().Name;
        if (Assemblies.Any(a => a.GetName().Name == name))
            throw new InvalidOperationException($"Hot assembly '{name}' is already loaded in domain {Name}.");
        var types = TypesOf(loaded);
        if (types.FirstOrDefault(t => _types.ContainsKey(t.FullName ?? t.Name)) is { } clash)
            throw new InvalidOperationException($"Hot type '{clash.FullName}' of '{name}' is already loaded in domain {Name}.");
        foreach (var type in types)
            _types[type.FullName ?? type.Name] = HandleOf(type);
        Volatile.Write(ref _assemblies, [.. _assemblies, loaded]);
        return loaded;
    }

    /// <summary>True when <paramref name="assembly"/> was loaded into this domain.</summary>
    public bool Owns(Assembly assembly) => Array.IndexOf(Volatile.Read(ref _assemblies), assembly) >= 0;

    /// <summary>True when <paramref name="type"/> comes from this domain's assemblies.</summary>
    public bool Owns(Type type) => Owns(type.Assembly);

    /// <summary>The handle of the hot type named <paramref name="fullName"/>, or null.</summary>
    public HotType? FindType(string fullName) => _types.GetValueOrDefault(fullName);

    /// <summary>The handle of a type of this domain, or null for a native type.</summary>
    public HotType? GetHandle(Type type) => Owns(type) ? HandleOf(type) : null;

    /// <summary>The handle of <paramref name="fullName"/>.</summary>
    /// <exception cref="KeyNotFoundException">No such hot type.</exception>
    public HotType GetTypeHandle(string fullName) =>
        FindType(fullName) ?? throw new KeyNotFoundException($"Hot type '{fullName}' is not loaded in domain {Name}.");

    /// <summary>Lets <see cref="Type.GetType(string)"/> and similar see this domain's types until disposed.</summary>
    public IDisposable EnterContextualReflection() => _context.EnterContextualReflection();

    /// <summary>Creates an instance of the named hot type; its parameterless constructor runs.</summary>
    /// <exception cref="KeyNotFoundException">No such hot type.</exception>
    /// <exception cref="MissingMethodException">The type has no parameterless constructor.</exception>
    public object CreateInstance(string fullName) => CreateInstance(GetTypeHandle(fullName).ReflectionType);

    /// <inheritdoc cref="CreateInstance(string)"/>
    public object CreateInstance(Type type)
    {
        if (type.IsAbstract || type.IsInterface)
            throw new MissingMethodException($"Cannot create an instance of abstract type '{type.FullName}'.");
        if (type.IsValueType)
            return RuntimeHelpers.GetUninitializedObject(type);
        var constructor = type.GetConstructor(AnyInstance, Type.EmptyTypes)
            ?? throw new MissingMethodException($"Hot type '{type.FullName}' has no parameterless constructor.");
        return HotCall.Construct(constructor);
    }

    /// <summary>
    /// Creates an instance without running any constructor or field initialiser;
    /// <see cref="InvokeConstructor"/> may run them later on the same object.
    /// </summary>
    /// <exception cref="KeyNotFoundException">No such hot type.</exception>
    public object CreateUninitializedInstance(string fullName) => CreateUninitializedInstance(GetTypeHandle(fullName).ReflectionType);

    /// <inheritdoc cref="CreateUninitializedInstance(string)"/>
    public object CreateUninitializedInstance(Type type)
    {
        if (type.IsAbstract || type.IsInterface)
            throw new MissingMethodException($"Cannot create an instance of abstract type '{type.FullName}'.");
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>
    /// Runs the parameterless constructor of <paramref name="instance"/>'s type on that same object
    /// (field initialisers, body and base constructors). Returns false when the type has none.
    /// </summary>
    public bool InvokeConstructor(object instance)
    {
        var constructor = instance.GetType().GetConstructor(AnyInstance, Type.EmptyTypes);
        if (constructor is null)
            return false;
        HotCall.Invoke(constructor, instance, null);
        return true;
    }

    /// <summary>
    /// The method named <paramref name="name"/> declared on <paramref name="type"/> or its nearest base,
    /// public or not, instance or static, taking <paramref name="parameterCount"/> parameters (any
    /// count when negative). Cached; null when there is none.
    /// </summary>
    public HotMethod? GetMethod(Type type, string name, int parameterCount = -1) =>
        Candidates(type, name, parameterCount).FirstOrDefault();

    /// <summary>Invokes the named method of the named hot type, choosing the overload that fits the arguments.</summary>
    /// <exception cref="KeyNotFoundException">No such hot type.</exception>
    /// <exception cref="MissingMethodException">No method of that name fits the arguments.</exception>
    public object? Invoke(string typeName, string methodName, object? instance, params object?[]? args)
    {
        args ??= [];
        var type = GetTypeHandle(typeName).ReflectionType;
        var method = Overload(type, methodName, args)
            ?? throw new MissingMethodException($"Hot type '{typeName}' has no method '{methodName}' taking {args.Length} argument(s).");
        return method.Invoke(instance, args);
    }

    /// <summary>Invokes a resolved method on <paramref name="instance"/> (null for a static method).</summary>
    public object? Invoke(HotMethod method, object? instance, params object?[]? args) => method.Invoke(instance, args);

    /// <summary>True when a value of <paramref name="from"/> can be stored where <paramref name="to"/> is expected.</summary>
    public static bool CanAssign(Type from, Type to) => to.IsAssignableFrom(from);

    /// <summary>The hot frames of the current stack, innermost first, with file and line when symbols were loaded.</summary>
    public string GetStackTrace() => HotStackTrace.Format(Owns);

    /// <summary>
    /// True when the nearest caller outside the engine, this layer and <paramref name="passThrough"/>
    /// is code of this domain (used to decorate logs written by hot code).
    /// </summary>
    public bool IsCalledFromHotCode(params Assembly[] passThrough) =>
        HotStackTrace.CallerIsHot(Owns, [typeof(ScriptDomain).Assembly, typeof(EngineObject).Assembly, .. passThrough]);

    /// <summary>Registers <paramref name="adaptor"/> for its native base and additional bases.</summary>
    public void RegisterCrossBindingAdaptor(CrossBindingAdaptor adaptor)
    {
        ArgumentNullException.ThrowIfNull(adaptor);
        Adaptors.Register(adaptor.BaseType, adaptor);
        foreach (var type in adaptor.AdditionalBaseTypes)
            Adaptors.Register(type, adaptor);
    }

    /// <summary>Registers a binder under its value type.</summary>
    public void RegisterValueTypeBinder(ValueTypeBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        ValueTypeBinders.Register(binder.ValueType, binder);
    }

    public void RegisterJsonConverter(JsonConverter converter)
    {
        ArgumentNullException.ThrowIfNull(converter);
        lock (_jsonConverters)
            _jsonConverters.Add(converter);
    }

    /// <summary>Stops the domain being live and unloads its context.</summary>
    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        LiveDomains.Remove(this);
        _context.Unload();
    }

    public override string ToString() => $"ScriptDomain {Name} ({string.Join(", ", Assemblies.Select(a => a.GetName().Name))})";

    private HotType HandleOf(Type type) => _handles.GetOrAdd(type, t => new HotType(this, t));

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            var reasons = string.Join("; ", e.LoaderExceptions.Where(x => x is not null).Select(x => x!.Message).Distinct().Take(5));
            throw new InvalidOperationException($"Hot assembly '{assembly.GetName().Name}' has types that cannot be loaded: {reasons}", e);
        }
    }

    // Most derived first, so an override or a hiding method wins over the base's.
    private static HotMethod[] Lookup(Type type, string name, int parameterCount)
    {
        var found = new List<HotMethod>();
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var method in t.GetMethods(AnyDeclared))
            {
                if (method.Name == name && !method.IsGenericMethodDefinition
                    && (parameterCount < 0 || method.GetParameters().Length == parameterCount))
                    found.Add(new HotMethod(method));
            }
        }
        return found.ToArray();
    }

    private HotMethod? Overload(Type type, string name, object?[] args)
    {
        var candidates = Candidates(type, name, args.Length);
        foreach (var candidate in candidates)
        {
            var parameters = candidate.Method.GetParameters();
            if (parameters.Select((p, i) => Accepts(p.ParameterType, args[i])).All(ok => ok))
                return candidate;
        }
        return candidates.FirstOrDefault();
    }

    private HotMethod[] Candidates(Type type, string name, int parameterCount) =>
        _methods.GetOrAdd((type, name, parameterCount), static key => Lookup(key.Item1, key.Item2, key.Item3));

    private static bool Accepts(Type parameter, object? arg) =>
        arg is null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) is not null : parameter.IsInstanceOfType(arg);
}
