using System.Reflection;

namespace Varnock.Core;

/// <summary>
/// An insertion-ordered set of items by reference. A removed item frees its place and the next added
/// item takes the most recently freed place, so enumeration order is registration order until items
/// are removed. Add and remove are O(1).
/// A pass walks the places directly, without a copy: items added or removed while it runs are counted
/// at once but placed or freed when it ends, in call order, so the pass sees the set as it began.
/// A freed item goes back to the pool, as nothing reads it any longer.
/// </summary>
internal sealed class LifeCycleItemSet
{
    private readonly LifeCycleRecordPool _pool;
    private readonly Stack<int> _free = new();
    private readonly List<(LifeCycleMgr.LifeCycleItem Item, bool Added)> _deferred = new();
    // Each place holds the item with its fast caller and instance beside it, so a pass calls without
    // reading the item.
    private Slot[] _places = new Slot[16];
    private int _used;
    private bool _inPass;
    // The caller made for the last registration: a set mostly holds one method of one class many times.
    // Dropped when the set empties, so it does not keep an unloaded script assembly alive.
    private MethodInfo? _lastMethod;
    private Type? _lastType;
    private Action<object>? _lastInvoker;

    public LifeCycleItemSet(bool oneShot, LifeCycleRecordPool pool)
    {
        OneShot = oneShot;
        _pool = pool;
    }

    /// <summary>True for the creation, enable and first-update sets, whose items make their instance pending.</summary>
    public bool OneShot { get; }

    /// <summary>Items in the set, counting changes made during a pass.</summary>
    public int Count { get; private set; }

    public void Add(LifeCycleMgr.LifeCycleItem item)
    {
        item.Set = this;
        Count++;
        if (_inPass)
            _deferred.Add((item, true));
        else
            Place(item);
    }

    /// <summary>The fast caller of <paramref name="method"/> on <paramref name="instance"/>, or null when the item is called by reflection or is a no-op.</summary>
    public Action<object>? InvokerFor(object? instance, MethodInfo? method)
    {
        if (instance is null || method is null)
            return null;
        var type = instance.GetType();
        if (ReferenceEquals(method, _lastMethod) && type == _lastType)
            return _lastInvoker;
        var invoker = method.DeclaringType?.IsInstanceOfType(instance) == true ? MethodInvokers.For(method) : null;
        (_lastMethod, _lastType, _lastInvoker) = (method, type, invoker);
        return invoker;
    }

    public void Remove(LifeCycleMgr.LifeCycleItem item)
    {
        if (item.Set != this)
            return;
        // A pass still runs it; its instance's state is read from the instance from now on.
        if (item.Place >= 0)
            _places[item.Place].Removed = true;
        item.Set = null;
        if (--Count == 0)
            (_lastMethod, _lastType, _lastInvoker) = (null, null, null);
        if (_inPass)
            _deferred.Add((item, false));
        else
            Free(item);
    }

    /// <summary>Starts a pass; returns the number of places to walk with <see cref="At"/>.</summary>
    public int BeginPass()
    {
        if (_inPass)
            throw new InvalidOperationException("A life-cycle pass is already running over this set.");
        _inPass = true;
        return _used;
    }

    /// <summary>The item at a place, or null for a free place.</summary>
    public LifeCycleMgr.LifeCycleItem? At(int place) => _places[place].Item;

    /// <summary>The places; valid for the current pass, as places move only between passes.</summary>
    public Slot[] Places => _places;

    /// <summary>Copies the pending and record state of the item's instance into its place (when it has one in this set).</summary>
    public void Sync(LifeCycleMgr.LifeCycleItem item)
    {
        if (item.Set != this || item.Place < 0)
            return;
        ref var slot = ref _places[item.Place];
        slot.Pending = item.Owner.Pending > 0;
        slot.RecordedIn = item.Owner.RecordedIn;
    }

    /// <summary>Ends the pass and carries out the additions and removals made during it.</summary>
    public void EndPass()
    {
        _inPass = false;
        foreach (var (item, added) in _deferred)
        {
            if (added)
                Place(item);
            else
                Free(item);
        }
        _deferred.Clear();
    }

    /// <summary>The items in enumeration order, without allocating (the late pass walks the one-shot sets every frame); the set must not change meanwhile.</summary>
    public Enumerator GetEnumerator() => new(this);

    public struct Enumerator
    {
        private readonly LifeCycleItemSet _set;
        private int _place;

        internal Enumerator(LifeCycleItemSet set)
        {
            _set = set;
            _place = -1;
            Current = null!;
        }

        public LifeCycleMgr.LifeCycleItem Current { get; private set; }

        public bool MoveNext()
        {
            while (++_place < _set._used)
            {
                if (_set._places[_place].Item is { } item)
                {
                    Current = item;
                    return true;
                }
            }
            return false;
        }
    }

    private void Place(LifeCycleMgr.LifeCycleItem item)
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
        _places[place] = new Slot
        {
            Item = item,
            Invoke = item.Invoker,
            Instance = item.ItemInstance,
            Pending = item.Owner.Pending > 0,
            RecordedIn = item.Owner.RecordedIn,
        };
        item.Place = place;
    }

    private void Free(LifeCycleMgr.LifeCycleItem item)
    {
        if (item.Place < 0)
            return;
        _places[item.Place] = default;
        _free.Push(item.Place);
        item.Place = -1;
        _pool.ReleaseItem(item);
    }

    /// <summary>
    /// One place: its item (null when free), the item's fast caller (null: called through the item) and
    /// instance, and a copy of the instance's pending and record state, so a pass's skip test reads no
    /// other object. The copy is kept current while the item is in the set.
    /// </summary>
    internal struct Slot
    {
        public LifeCycleMgr.LifeCycleItem? Item;
        public Action<object>? Invoke;
        public object? Instance;
        public int RecordedIn;
        public bool Pending;
        public bool Removed;
    }
}
