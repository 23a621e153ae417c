namespace Lantern.Events;

/// <summary>Run-time listeners of one event, with a snapshot that is rebuilt only after a change.</summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _items = new();
    private TDelegate[]? _snapshot;

    public int Count => _items.Count;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _items.Add(listener);
        _snapshot = null;
    }

    /// <summary>Removes the most recently added occurrence; false when the listener was not added.</summary>
    public bool Remove(TDelegate listener)
    {
        var i = _items.LastIndexOf(listener);
        if (i < 0)
            return false;
        _items.RemoveAt(i);
        _snapshot = null;
        return true;
    }

    public void Clear()
    {
        _items.Clear();
        _snapshot = null;
    }

    public TDelegate[] Snapshot() => _snapshot ??= _items.ToArray();
}
