using System.Collections.Concurrent;
using System.Reflection;

namespace Lantern.Scripting;

/// <summary>
/// Handlers that replace native methods when the call concerns a hot type, keyed by the native method.
/// A generic method is registered under its generic definition. Listed in registration order.
/// </summary>
public sealed class RedirectionTable
{
    private readonly ConcurrentDictionary<MethodBase, RedirectionHandler> _handlers = new();
    private readonly ConcurrentQueue<MethodBase> _order = new();

    public int Count => _handlers.Count;

    /// <summary>The redirected methods, in registration order.</summary>
    public IReadOnlyList<MethodBase> Methods => _order.ToArray();

    /// <summary>Registers <paramref name="handler"/> for <paramref name="method"/>, replacing an earlier one.</summary>
    public void Register(MethodBase method, RedirectionHandler handler)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(handler);
        var key = Key(method);
        if (_handlers.TryAdd(key, handler))
            _order.Enqueue(key);
        else
            _handlers[key] = handler;
    }

    /// <summary>The handler for <paramref name="method"/> (or its generic definition), or null.</summary>
    public RedirectionHandler? Find(MethodBase method) =>
        _handlers.IsEmpty ? null : _handlers.GetValueOrDefault(Key(method));

    private static MethodBase Key(MethodBase method) =>
        method is MethodInfo { IsGenericMethod: true, IsGenericMethodDefinition: false } info ? info.GetGenericMethodDefinition() : method;
}
