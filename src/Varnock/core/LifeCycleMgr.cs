using System.Reflection;
using System.Runtime.CompilerServices;
using Lantern;
using EngineLog = Lantern.Logging.Log;

namespace Varnock.Core;

/// <summary>
/// Calls the life-cycle methods that script instances register, on the persistent object "LifeCycleMgr".
/// Order, each frame:
/// <list type="number">
/// <item>each physics step: physics-step items;</item>
/// <item>per frame: the this-frame record is emptied, then per-frame items run;</item>
/// <item>late: creation items (then the enable items of the instances just created), enable items,
/// first-update items, then late per-frame items.</item>
/// </list>
/// An instance is pending while it has creation, enable or first-update items; pending instances get no
/// per-frame, late or physics-step calls, and neither do instances in the this-frame record (late and
/// physics passes only). A late pass takes up enable and first-update items only when it starts with an
/// empty record, else it records their instances and holds them over; so an instance registered in
/// frame N is enabled in N, started in N+1, updated from N+2 and stepped from the physics of N+3.
/// An item held over once is not held again for other objects in set-up: it waits only for its own
/// instance, and once more in a pass that catches up on objects held back earlier; so objects created
/// every frame still each start one frame after their creation.
/// Every pass runs over a snapshot: items added during it wait for the next pass, items removed during
/// it still run in it. A method that throws is logged; a one-shot item is removed all the same.
/// Registrations are kept in places of arrays, with each instance numbered once and its state in a dense
/// table (<see cref="LifeCycleInstanceTable"/>), so objects set up again and again allocate nothing and
/// touch only their own entry and places.
/// </summary>
public sealed class LifeCycleMgr : ScriptComponent
{
    private static LifeCycleMgr? _instance;
    private static readonly List<LifeCycleMgr> Live = new();

    private readonly LifeCycleInstanceTable _table = new();
    private readonly LifeCycleItemSet _awakeItems;
    private readonly LifeCycleItemSet _enableItems;
    private readonly LifeCycleItemSet _startItems;
    private readonly LifeCycleItemSet _fixedUpdateItems;
    private readonly LifeCycleItemSet _updateItems;
    private readonly LifeCycleItemSet _lateUpdateItems;
    private readonly LifeCycleItemSet[] _sets;

    // Instances whose last item left, forgotten when the record is next emptied.
    private readonly List<int> _releaseAfterRecord = new();
    private readonly List<int> _matching = new();
    private readonly object _nullKey = new();
    // The this-frame record of instances taken up: a generation number instead of a list, so membership
    // is a field compare and emptying it is an increment.
    private int _recordGeneration = 1;
    private int _recorded;
    // Instances with a one-shot item: while there are none, a pass needs no per-item pending test.
    private int _pendingOwners;
    private int _caughtUpIn;
    // Places of one-shot items that ran, each pass its own stretch (a pass may start inside another).
    private readonly List<int> _done = new();
    // The place a pass is calling, for its exception handler.
    private int _running;
    // Passes running, more than one when a pass started inside another.
    private int _passes;

    public LifeCycleMgr()
    {
        _awakeItems = new(-1, _table);
        _enableItems = new(-1, _table);
        _startItems = new(-1, _table);
        _fixedUpdateItems = new(0, _table);
        _updateItems = new(1, _table);
        _lateUpdateItems = new(2, _table);
        _sets = [_awakeItems, _enableItems, _startItems, _fixedUpdateItems, _updateItems, _lateUpdateItems];
    }

    /// <summary>The manager, or null before <see cref="Initialize"/>.</summary>
    public static LifeCycleMgr? Instance => IsAlive(_instance) ? _instance : null;

    /// <summary>Creates the persistent manager unless it exists. Main thread only.</summary>
    public static void Initialize()
    {
        if (Instance is not null)
            return;
        var obj = new SceneObject(nameof(LifeCycleMgr));
        var created = obj.AddComponent<LifeCycleMgr>();
        if (created.IsDestroyed)
        {
            // A manager placed in a scene by hand already runs; it is the one.
            DestroyImmediate(obj);
            _instance = Live.Find(m => IsAlive(m));
            return;
        }
        _instance = created;
        SceneObject.KeepAlive(obj);
    }

    /// <summary>Records kept for reuse: free places of all sets, then free instance numbers.</summary>
    internal (int Items, int Instances) PooledRecords
    {
        get
        {
            var places = 0;
            foreach (var set in _sets)
                places += set.FreeCount;
            return (places, _table.FreeCount);
        }
    }

    /// <summary>Items registered and not yet run or removed, all sets together.</summary>
    public int ItemCount => _awakeItems.Count + _enableItems.Count + _startItems.Count
        + _fixedUpdateItems.Count + _updateItems.Count + _lateUpdateItems.Count;

    public void AddAwakeItem(object? instance, MethodInfo? method) => AddItem(_awakeItems, instance, method);

    public void AddOnEnableItem(object? instance, MethodInfo? method) => AddItem(_enableItems, instance, method);

    public void AddStartItem(object? instance, MethodInfo? method) => AddItem(_startItems, instance, method);

    public void AddUpdateItem(object? instance, MethodInfo? method) => AddItem(_updateItems, instance, method);

    public void AddLateUpdateItem(object? instance, MethodInfo? method) => AddItem(_lateUpdateItems, instance, method);

    public void AddFixedUpdateItem(object? instance, MethodInfo? method) => AddItem(_fixedUpdateItems, instance, method);

    /// <summary>Removes every per-frame item of <paramref name="instance"/>.</summary>
    public void RemoveUpdateItem(object? instance) => RemoveItems(_updateItems, instance);

    /// <summary>Removes every late per-frame item of <paramref name="instance"/>.</summary>
    public void RemoveLateUpdateItem(object? instance) => RemoveItems(_lateUpdateItems, instance);

    /// <summary>Removes every physics-step item of <paramref name="instance"/>.</summary>
    public void RemoveFixedUpdateItem(object? instance) => RemoveItems(_fixedUpdateItems, instance);

    private void Awake()
    {
        Live.RemoveAll(m => !IsAlive(m));
        if (Live.Count > 0)
        {
            DestroyImmediate(this);
            return;
        }
        Live.Add(this);
    }

    private void OnDestroy()
    {
        Live.Remove(this);
        if (_instance == this)
            _instance = null;
    }

    private void FixedUpdate() => Execute<FixedSite>(_fixedUpdateItems, false, RecordEmpty ? Skip.Pending : Skip.RecordedOrPending);

    private void Update()
    {
        ClearRecord();
        Execute<UpdateSite>(_updateItems, false, Skip.Pending);
    }

    private void LateUpdate()
    {
        if (_awakeItems.Count > 0)
        {
            RecordAll(_awakeItems);
            Execute<OneShotSite>(_awakeItems, true, Skip.None);
            if (_enableItems.Count > 0 && !RecordEmpty)
                Execute<OneShotSite>(_enableItems, true, Skip.NotRecorded);
        }
        TakeUp(_enableItems);
        TakeUp(_startItems);
        Execute<LateSite>(_lateUpdateItems, false, RecordEmpty ? Skip.Pending : Skip.RecordedOrPending);
    }

    /// <summary>
    /// With an empty record, runs the whole set; otherwise records its instances and holds it over, all
    /// but the items that were held over before and may not wait any longer.
    /// </summary>
    private void TakeUp(LifeCycleItemSet items)
    {
        if (items.Count == 0)
            return;
        var owners = items.Owners.AsSpan(0, items.End);
        var marks = items.Marks;
        if (RecordEmpty)
        {
            for (var place = items.First; place < owners.Length; place++)
            {
                if (owners[place] != 0 && LifeCycleItemSet.HoldOverOf(marks[place]) == HoldOver.ForOthers)
                    _caughtUpIn = _recordGeneration;
            }
            RecordAll(items);
            Execute<OneShotSite>(items, true, Skip.None);
            return;
        }
        // Holding an item over again whenever any other object is in set-up would starve it while objects
        // keep being created each frame: its object would never start nor get per-frame calls, and the
        // one-shot sets would grow without end. So an item held over before waits again only while its
        // own instance is in the record, or, once, in a pass that began by catching up on objects held
        // back for others (that pass keeps the usual one-step-per-frame order).
        var caughtUp = _caughtUpIn == _recordGeneration;
        var states = _table.States;
        for (var place = items.First; place < owners.Length; place++)
        {
            var owner = owners[place];
            if (owner == 0)
                continue;
            var ownRecorded = states[owner].RecordedIn == _recordGeneration;
            var heldOver = LifeCycleItemSet.HoldOverOf(marks[place]);
            var cleared = heldOver switch
            {
                HoldOver.ForOthers => !ownRecorded,
                HoldOver.ForOwn => !ownRecorded && !caughtUp,
                _ => false,
            };
            marks[place] = cleared
                ? (byte)((byte)heldOver | LifeCycleItemSet.Cleared)
                : (byte)(ownRecorded ? HoldOver.ForOwn : HoldOver.ForOthers);
        }
        RecordAll(items);
        Execute<OneShotSite>(items, true, Skip.NotCleared);
    }

    // TSite gives each kind of pass its own compiled loop, so each call site learns the methods of its
    // own set: a set mostly calls one method of one class, which the JIT then calls directly.
    private void Execute<TSite>(LifeCycleItemSet items, bool removeAfterInvoke, Skip skip) where TSite : struct
    {
        if (items.Count == 0)
            return;
        var first = items.First;
        var places = items.BeginPass();
        // A pass started from inside an item (a message to the manager's own object) must not leave the
        // outer pass's place changed, nor take the outer pass's finished items for its own.
        var outer = _running;
        var doneFrom = _done.Count;
        _passes++;
        // The items are script code: a log line written inside them may need the hot stack trace.
        ScriptHooks.EnterHotCode();
        try
        {
            var place = first;
            // The handler sits outside the walk, so the walk keeps its counters in registers; after a
            // throw it goes on with the next place.
            while (place < places)
            {
                try
                {
                    place = Walk<TSite>(items, place, places, removeAfterInvoke, skip);
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e, items.Places[_running].Instance);
                    if (removeAfterInvoke)
                        _done.Add(_running);
                    place = _running + 1;
                }
            }
        }
        finally
        {
            _running = outer;
            ScriptHooks.ExitHotCode();
            items.EndPass();
            _passes--;
        }
        if (!removeAfterInvoke)
            return;
        for (var i = doneFrom; i < _done.Count; i++)
            Removed(items, items.RemoveAt(_done[i]));
        _done.RemoveRange(doneFrom, _done.Count - doneFrom);
    }

    /// <summary>Calls the items from place <paramref name="from"/> on; returns where it stopped (the end).</summary>
    /// <remarks>
    /// Two loops, so that the per-frame one keeps everything it needs across a call in registers: the
    /// one-shot one also collects what ran, no-ops included. What the skip tests read is read again after
    /// each call, or at each place, as a call may register or remove items (and grow the instance table).
    /// </remarks>
    private int Walk<TSite>(LifeCycleItemSet items, int from, int count, bool removeAfterInvoke, Skip skip) where TSite : struct
    {
        var slots = items.Places.AsSpan(0, count);
        var place = from;
        var states = _table.States;
        var generation = _recordGeneration;
        if (removeAfterInvoke)
        {
            var marks = items.Marks;
            var owners = items.Owners;
            for (; place < slots.Length; place++)
            {
                ref readonly var slot = ref slots[place];
                var owner = owners[place];
                if (owner == 0)
                    continue;
                var skipped = skip switch
                {
                    Skip.None => false,
                    Skip.NotCleared => (marks[place] & LifeCycleItemSet.Cleared) == 0,
                    _ => states[owner].RecordedIn != generation,
                };
                if (skipped)
                    continue;
                _running = place;
                if (slot.Invoke is { } call)
                {
                    call(slot.Instance!);
                    (states, generation) = (_table.States, _recordGeneration);
                }
                _done.Add(place);
            }
            return place;
        }
        // The manager's own counts, read at each place (a call may change them): in the steady state
        // nothing is pending or recorded, and the walk tests no instance.
        var recordedMask = skip == Skip.RecordedOrPending ? -1 : 0;
        for (; place < slots.Length; place++)
        {
            ref readonly var slot = ref slots[place];
            if (slot.Invoke is not { } invoke)
                continue;
            if ((_pendingOwners | (_recorded & recordedMask)) != 0)
                return WalkTesting<TSite>(items, place, count, recordedMask);
            _running = place;
            invoke(slot.Instance!);
        }
        return place;
    }

    /// <summary>The per-frame walk from <paramref name="from"/> on while objects are set up: each instance is tested before its call.</summary>
    /// <remarks>A loop of its own, so that the steady walk above keeps its registers.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int WalkTesting<TSite>(LifeCycleItemSet items, int from, int count, int recordedMask) where TSite : struct
    {
        var slots = items.Places.AsSpan(0, count);
        var owners = items.Owners.AsSpan(0, count);
        var place = from;
        for (; place < slots.Length; place++)
        {
            ref readonly var slot = ref slots[place];
            if (slot.Invoke is not { } invoke || IsBlocked(owners[place], recordedMask))
                continue;
            _running = place;
            invoke(slot.Instance!);
        }
        return place;
    }

    // Pending, or in the record when the pass skips recorded instances too (mask -1); the table is read
    // afresh, as a call may have grown it. Most instances are settled while a few are set up: their bit
    // says so without reading their state, and an instance found settled has its bit cleared.
    private bool IsBlocked(int owner, int recordedMask)
    {
        ref var word = ref _table.Unsettled[owner >> 6];
        if ((word & (1UL << owner)) == 0)
            return false;
        ref readonly var state = ref _table.States[owner];
        if (state.Pending > 0)
            return true;
        if (state.RecordedIn == _recordGeneration)
            return (_recorded & recordedMask) != 0;
        word &= ~(1UL << owner);
        return false;
    }

    private bool RecordEmpty => _recorded == 0;

    private void RecordAll(LifeCycleItemSet items)
    {
        var owners = items.Owners.AsSpan(items.First, items.End - items.First);
        var states = _table.States;
        var generation = _recordGeneration;
        foreach (var owner in owners)
        {
            if (owner == 0)
                continue;
            ref var state = ref states[owner];
            if (state.RecordedIn == generation)
                continue;
            state.RecordedIn = generation;
            _recorded++;
        }
    }

    private void ClearRecord()
    {
        _recordGeneration++;
        _recorded = 0;
        // Inside a pass (a message to the manager's own object), places freed during it still carry
        // their numbers: the instances wait for the next time.
        if (_passes > 0)
            return;
        // An instance emptied twice in one frame is listed twice; it is forgotten once.
        foreach (var owner in _releaseAfterRecord)
        {
            if (_table.IsKnown(owner) && _table[owner].Items == 0)
                _table.Forget(owner);
        }
        _releaseAfterRecord.Clear();
    }

    private void AddItem(LifeCycleItemSet items, object? instance, MethodInfo? method)
    {
        var owner = _table.FindOrAdd(instance ?? _nullKey);
        _table[owner].Items++;
        items.Add(owner, instance, items.InvokerFor(instance, method is null ? null : _table.LastType, method));
        if (items.OneShot && _table.States[owner].Pending++ == 0)
        {
            _pendingOwners++;
            // An instance enters the record only through its one-shot items, while pending: this bit
            // also covers its time there.
            _table.Unsettled[owner >> 6] |= 1UL << owner;
        }
    }

    private void RemoveItems(LifeCycleItemSet items, object? instance)
    {
        var owner = _table.Find(instance ?? _nullKey);
        if (owner == 0)
            return;
        var removed = items.RemoveAll(owner, _matching);
        for (var i = 0; i < removed; i++)
            Removed(items, owner);
    }

    private void Removed(LifeCycleItemSet set, int owner)
    {
        if (set.OneShot && --_table.States[owner].Pending == 0)
            _pendingOwners--;
        if (--_table[owner].Items > 0)
            return;
        // Forgotten when the record is next emptied: an instance still in this frame's record must stay
        // known until then, and one torn down to be registered again (a reused adaptor) keeps its number.
        _releaseAfterRecord.Add(owner);
    }

    private struct FixedSite;

    private struct UpdateSite;

    private struct LateSite;

    private struct OneShotSite;

    private enum Skip
    {
        None,
        Pending,
        RecordedOrPending,
        NotCleared,
        NotRecorded,
    }

    /// <summary>Why a one-shot item was last held over to a later frame; kept in the low bits of its place's mark.</summary>
    internal enum HoldOver : byte
    {
        None,
        ForOwn,
        ForOthers,
    }

    /// <summary>One registered call: a method to invoke on an instance with no arguments; either may be null (a no-op that still takes part in the ordering).</summary>
    /// <remarks>The shape of one registration. The manager keeps its registrations in arrays, not as items, and hands none out.</remarks>
    public sealed class LifeCycleItem
    {
        internal LifeCycleItem(object? instance, MethodInfo? method)
        {
            ItemInstance = instance;
            Method = method;
        }

        /// <summary>The object to call.</summary>
        public object? ItemInstance { get; }

        /// <summary>The method to call, or null.</summary>
        public MethodInfo? Method { get; }
    }
}
