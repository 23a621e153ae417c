namespace Varnock.Core;

/// <summary>
/// An insertion-ordered set of items by reference. A removed item frees its place and the next added
/// item takes the most recently freed place, so enumeration order is registration order until items
/// are removed. Add and remove are O(1); a snapshot copies the live items in place order.
/// </summary>
internal sealed class LifeCycleItemSet
{
    private LifeCycleMgr.LifeCycleItem?[] _places = new LifeCycleMgr.LifeCycleItem?[16];
    private readonly Stack<int> _free = new();
    private int _used;

    public LifeCycleItemSet(bool oneShot) => OneShot = oneShot;

    /// <summary>True for the creation, enable and first-update sets, whose items make their instance pending.</summary>
    public bool OneShot { get; }

    public int Count { get; private set; }

    public void Add(LifeCycleMgr.LifeCycleItem item)
    {
        int place;
        if (_free.Count > 0)
        {
            place = _free.Pop();
        }
        else
        {
            if (_used == _places.Length)
                Array.Resize(ref _places, _places.Length * 2);
            place = _used++;
        }
        _places[place] = item;
        item.Set = this;
        item.Place = place;
        Count++;
    }

    public void Remove(LifeCycleMgr.LifeCycleItem item)
    {
        if (item.Set != this)
            return;
        _places[item.Place] = null;
        _free.Push(item.Place);
        item.Set = null;
        item.Place = -1;
        Count--;
    }

    /// <summary>Copies the live items, in enumeration order, to <paramref name="buffer"/> (grown when needed); returns how many.</summary>
    public int Snapshot(ref LifeCycleMgr.LifeCycleItem[] buffer)
    {
        if (buffer.Length < Count)
            buffer = new LifeCycleMgr.LifeCycleItem[Math.Max(Count, buffer.Length * 2)];
        var n = 0;
        for (var i = 0; i < _used; i++)
        {
            if (_places[i] is { } item)
                buffer[n++] = item;
        }
        return n;
    }

    /// <summary>The live items in enumeration order; the set must not change while this runs.</summary>
    public IEnumerable<LifeCycleMgr.LifeCycleItem> Items()
    {
        for (var i = 0; i < _used; i++)
        {
            if (_places[i] is { } item)
                yield return item;
        }
    }
}
