namespace Lantern.Scripting;

/// <summary>
/// Registrations keyed by type, listed in registration order. A second registration for the same
/// type replaces the first in place. Safe to read from any thread while the main thread registers.
/// </summary>
public sealed class TypeRegistry<T> where T : class
{
    private readonly object _gate = new();
    private readonly Dictionary<Type, int> _index = new();
    private readonly List<KeyValuePair<Type, T>> _entries = new();

    /// <summary>Number of registered types.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
                return _entries.Count;
        }
    }

    /// <summary>A snapshot of the registrations, in registration order.</summary>
    public IReadOnlyList<KeyValuePair<Type, T>> Entries
    {
        get
        {
            lock (_gate)
                return _entries.ToArray();
        }
    }

    public void Register(Type type, T value)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_index.TryGetValue(type, out var at))
            {
                _entries[at] = new(type, value);
                return;
            }
            _index[type] = _entries.Count;
            _entries.Add(new(type, value));
        }
    }

    /// <summary>The registration for exactly <paramref name="type"/>, or null.</summary>
    public T? Find(Type type)
    {
        lock (_gate)
            return _index.TryGetValue(type, out var at) ? _entries[at].Value : null;
    }

    public bool Contains(Type type)
    {
        lock (_gate)
            return _index.ContainsKey(type);
    }
}
