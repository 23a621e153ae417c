using System.Reflection;
using System.Runtime.CompilerServices;

namespace Varnock.Core;

/// <summary>
/// An insertion-ordered set of registrations in places. A removed item frees its place and the next
/// added item takes the most recently freed place, so enumeration order is registration order until
/// items are removed. A place holds the item's caller and its instance, and beside it, in arrays of
/// their own, the instance's number in <see cref="LifeCycleInstanceTable"/> and the next place of the
/// same instance: the steady walk reads only the places, 16 bytes each. In a set whose items are removed by instance, an instance's
/// places are chained from its record; one-shot items leave by place. Add and remove are O(1).
/// A pass walks the places directly, without a copy: items added or removed while it runs are counted
/// at once but placed or freed when it ends, in call order, so the pass sees the set as it began.
/// </summary>
internal sealed class LifeCycleItemSet
{
    /// <summary><see cref="Marks"/> bit: set by the step that is about to run a one-shot set, for the items that run in it.</summary>
    public const byte Cleared = 4;

    private const byte HoldOverMask = 3;

    private readonly LifeCycleInstanceTable _table;
    // Freed places, the last freed on top.
    private int[] _free = new int[16];
    private int _freeCount;
    private readonly List<Deferred> _deferred = new();
    private Slot[] _places = new Slot[16];
    private int[] _owners = new int[16];
    private int[] _next = new int[16];
    private byte[] _marks = new byte[16];
    private int _used;
    // In a one-shot set the places in use lie within [_first, _end): a set that once held many items
    // (objects created together at start-up) keeps its free places, and their order, but a pass walks
    // only that stretch. The other sets walk all their places.
    private int _first;
    private int _end;
    private int _placed;
    private int _deferredAdds;
    private bool _inPass;
    // The caller made for the last registration: a set mostly holds one method of one class many times.
    // Dropped when the set empties, so it does not keep an unloaded script assembly alive.
    private MethodInfo? _lastMethod;
    private Type? _lastType;
    private Action<object>? _lastInvoker;

    /// <summary>A set with chain <paramref name="chain"/> of the instance records, or a one-shot set for -1.</summary>
    public LifeCycleItemSet(int chain, LifeCycleInstanceTable table)
    {
        Chain = chain;
        _table = table;
    }

    /// <summary>Which of an instance record's chain heads belongs to this set; -1 for a one-shot set.</summary>
    public int Chain { get; }

    /// <summary>True for the creation, enable and first-update sets, whose items make their instance pending and leave when they ran.</summary>
    public bool OneShot => Chain < 0;

    /// <summary>Items in the set, counting changes made during a pass.</summary>
    public int Count { get; private set; }

    /// <summary>Free places waiting for the next registrations.</summary>
    public int FreeCount => _freeCount;

    /// <summary>The places in use and free ones between them; valid for the current pass, as places move only between passes.</summary>
    public Slot[] Places => _places;

    /// <summary>Per place, the instance's number (0 for a free place); valid like <see cref="Places"/>.</summary>
    public int[] Owners => _owners;

    /// <summary>Per place of a chained set, the next place of the same instance plus one (0: none).</summary>
    public int[] Next => _next;

    /// <summary>Per place, why its one-shot item was last held over (<see cref="LifeCycleMgr.HoldOver"/>) and the <see cref="Cleared"/> bit.</summary>
    public byte[] Marks => _marks;

    /// <summary>The first place a pass walks: no place before it is in use.</summary>
    public int First => OneShot ? _first : 0;

    /// <summary>One past the last place a pass walks, free ones between included.</summary>
    public int End => OneShot ? _end : _used;

    /// <summary>Adds an item of instance number <paramref name="owner"/>, called through <paramref name="invoke"/> (null: a no-op).</summary>
    public void Add(int owner, object? instance, Action<object>? invoke)
    {
        Count++;
        if (_inPass)
        {
            _deferred.Add(new Deferred { Owner = owner, Instance = instance, Invoke = invoke, Added = true, AddedAt = -1 });
            _deferredAdds++;
        }
        else
        {
            Place(owner, instance, invoke);
        }
    }

    /// <summary>
    /// The fast caller of <paramref name="method"/> on <paramref name="instance"/>, whose class is
    /// <paramref name="type"/>; the reflective one when the method cannot be bound, or null for a no-op.
    /// </summary>
    public Action<object>? InvokerFor(object? instance, Type? type, MethodInfo? method)
    {
        if (instance is null || method is null)
            return null;
        if (ReferenceEquals(method, _lastMethod) && ReferenceEquals(type, _lastType))
            return _lastInvoker;
        return MakeInvoker(instance, method);
    }

    // Cold paths sit in methods of their own, so the common registration and removal stay small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Action<object> MakeInvoker(object instance, MethodInfo method)
    {
        var invoker = (method.DeclaringType?.IsInstanceOfType(instance) == true ? MethodInvokers.For(method) : null)
            ?? MethodInvokers.Reflective(method);
        (_lastMethod, _lastType, _lastInvoker) = (method, instance.GetType(), invoker);
        return invoker;
    }

    /// <summary>
    /// Removes every item of instance number <paramref name="owner"/>, in place order as a scan of the set
    /// would (freed places are reused last-freed first); returns how many.
    /// </summary>
    public int RemoveAll(int owner, List<int> scratch)
    {
        var removed = _deferredAdds > 0 ? CancelDeferred(owner) : 0;
        ref var head = ref _table[owner].Heads[Chain];
        if (head == 0)
            return removed;
        var place = head - 1;
        if (_next[place] != 0)
            return removed + RemoveChain(ref head, scratch);
        // An instance mostly has one item per set.
        head = 0;
        Release(place);
        return removed + 1;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int RemoveChain(ref int head, List<int> scratch)
    {
        for (var next = head; next != 0; next = _next[next - 1])
            scratch.Add(next - 1);
        head = 0;
        scratch.Sort();
        foreach (var place in scratch)
            Release(place);
        var removed = scratch.Count;
        scratch.Clear();
        return removed;
    }

    /// <summary>Removes the one-shot item at <paramref name="place"/> (outside a pass); returns its instance number.</summary>
    public int RemoveAt(int place)
    {
        var owner = _owners[place];
        Removed();
        Free(place);
        return owner;
    }

    /// <summary>Starts a pass; returns <see cref="End"/>.</summary>
    public int BeginPass()
    {
        if (_inPass)
            throw new InvalidOperationException("A life-cycle pass is already running over this set.");
        _inPass = true;
        return End;
    }

    /// <summary>Ends the pass and carries out the additions and removals made during it.</summary>
    public void EndPass()
    {
        _inPass = false;
        var deferred = _deferred;
        for (var i = 0; i < deferred.Count; i++)
        {
            var change = deferred[i];
            if (change.Added)
            {
                deferred[i] = change with { Place = Place(change.Owner, change.Instance, change.Invoke) };
            }
            else
            {
                var place = change.AddedAt >= 0 ? deferred[change.AddedAt].Place : change.Place;
                if (change.AddedAt >= 0 && !OneShot)
                    Unlink(change.Owner, place);
                Free(place);
            }
        }
        deferred.Clear();
        _deferredAdds = 0;
    }

    // Additions made during the pass and not placed yet: a removal still finds them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int CancelDeferred(int owner)
    {
        var cancelled = 0;
        var count = _deferred.Count;
        for (var i = 0; i < count; i++)
        {
            var change = _deferred[i];
            if (!change.Added || change.Cancelled || change.Owner != owner)
                continue;
            _deferred[i] = change with { Cancelled = true };
            _deferred.Add(new Deferred { Owner = owner, AddedAt = i });
            Removed();
            cancelled++;
        }
        return cancelled;
    }

    // The place has left its instance's chain: freed now, or when the pass that may still run it ends.
    private void Release(int place)
    {
        Removed();
        if (_inPass)
            _deferred.Add(new Deferred { Owner = _owners[place], Place = place, AddedAt = -1 });
        else
            Free(place);
    }

    private void Removed()
    {
        if (--Count == 0)
            (_lastMethod, _lastType, _lastInvoker) = (null, null, null);
    }

    private int Place(int owner, object? instance, Action<object>? invoke)
    {
        var place = _freeCount > 0 ? _free[--_freeCount] : NewPlace();
        if (OneShot)
        {
            if (_placed++ == 0)
            {
                (_first, _end) = (place, place + 1);
            }
            else
            {
                _first = Math.Min(_first, place);
                _end = Math.Max(_end, place + 1);
            }
            _places[place] = new Slot { Invoke = invoke, Instance = instance };
            _owners[place] = owner;
            return place;
        }
        ref var head = ref _table[owner].Heads[Chain];
        _places[place] = new Slot { Invoke = invoke, Instance = instance };
        _owners[place] = owner;
        _next[place] = head;
        head = place + 1;
        return place;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int NewPlace()
    {
        if (_used == _places.Length)
        {
            Array.Resize(ref _places, _places.Length * 2);
            Array.Resize(ref _owners, _owners.Length * 2);
            Array.Resize(ref _next, _next.Length * 2);
            Array.Resize(ref _marks, _marks.Length * 2);
        }
        return _used++;
    }

    private void Unlink(int owner, int place)
    {
        ref var head = ref _table[owner].Heads[Chain];
        if (head == place + 1)
        {
            head = _next[place];
            return;
        }
        for (var at = head; at != 0; at = _next[at - 1])
        {
            if (_next[at - 1] == place + 1)
            {
                _next[at - 1] = _next[place];
                return;
            }
        }
    }

    private void Free(int place)
    {
        _places[place] = default;
        _owners[place] = 0;
        if (_freeCount == _free.Length)
            Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = place;
        if (!OneShot)
            return;
        _marks[place] = 0;
        if (--_placed == 0)
            (_first, _end) = (0, 0);
    }

    /// <summary>The hold-over reason in a place's mark.</summary>
    public static LifeCycleMgr.HoldOver HoldOverOf(byte mark) => (LifeCycleMgr.HoldOver)(mark & HoldOverMask);

    /// <summary>One place: the item's caller (null: a no-op or a free place) and its instance.</summary>
    internal struct Slot
    {
        public Action<object>? Invoke;
        public object? Instance;
    }

    // An addition or removal made during a pass. A removal of an addition not placed yet names it by
    // its index here (AddedAt); other removals name their place.
    private struct Deferred
    {
        public int Owner;
        public object? Instance;
        public Action<object>? Invoke;
        public bool Added;
        public bool Cancelled;
        public int Place;
        public int AddedAt;
    }
}
