using System.Reflection;
using System.Runtime.InteropServices;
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
/// Item and instance records are pooled, so objects set up again and again allocate nothing.
/// </summary>
public sealed class LifeCycleMgr : ScriptComponent
{
    private static LifeCycleMgr? _instance;
    private static readonly List<LifeCycleMgr> Live = new();

    private readonly LifeCycleRecordPool _pool = new();
    private readonly LifeCycleItemSet _awakeItems;
    private readonly LifeCycleItemSet _enableItems;
    private readonly LifeCycleItemSet _startItems;
    private readonly LifeCycleItemSet _fixedUpdateItems;
    private readonly LifeCycleItemSet _updateItems;
    private readonly LifeCycleItemSet _lateUpdateItems;

    // The this-frame record of instances taken up: a generation number instead of a list, so membership
    // is a field compare and emptying it is an increment.
    private readonly Dictionary<object, LifeCycleInstance> _known = new(ReferenceEqualityComparer.Instance);
    private readonly List<LifeCycleInstance> _releaseAfterRecord = new();
    private readonly List<LifeCycleItem> _matching = new();
    private readonly object _nullKey = new();
    private int _recordGeneration = 1;
    private int _recorded;
    // Instances with a one-shot item: while there are none, a pass needs no per-item pending test.
    private int _pendingOwners;
    private int _caughtUpIn;
    private readonly List<LifeCycleItem> _done = new();
    // The place a pass is calling, for its exception handler.
    private int _running;
    // The record last looked up: an adaptor registers or removes several items of one instance in a row.
    private LifeCycleInstance? _lastOwner;

    public LifeCycleMgr()
    {
        _awakeItems = new(oneShot: true, _pool);
        _enableItems = new(oneShot: true, _pool);
        _startItems = new(oneShot: true, _pool);
        _fixedUpdateItems = new(oneShot: false, _pool);
        _updateItems = new(oneShot: false, _pool);
        _lateUpdateItems = new(oneShot: false, _pool);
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

    /// <summary>Item and instance records kept for reuse.</summary>
    internal (int Items, int Instances) PooledRecords => _pool.Count;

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
        if (RecordEmpty)
        {
            foreach (var item in items)
            {
                if (item.HeldOver == HoldOver.ForOthers)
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
        foreach (var item in items)
        {
            var ownRecorded = item.Owner.RecordedIn == _recordGeneration;
            item.Cleared = item.HeldOver switch
            {
                HoldOver.ForOthers => !ownRecorded,
                HoldOver.ForOwn => !ownRecorded && !caughtUp,
                _ => false,
            };
            if (!item.Cleared)
                item.HeldOver = ownRecorded ? HoldOver.ForOwn : HoldOver.ForOthers;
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
        var places = items.BeginPass();
        // A pass started from inside an item (a message to the manager's own object) must not leave the
        // outer pass's place changed.
        var outer = _running;
        // The items are script code: a log line written inside them may need the hot stack trace.
        ScriptHooks.EnterHotCode();
        try
        {
            var place = 0;
            // The handler sits outside the walk, so the walk keeps its counters in registers; after a
            // throw it goes on with the next place.
            while (place < places)
            {
                try
                {
                    place = Walk<TSite>(items.Places, place, places, removeAfterInvoke, skip);
                }
                catch (Exception e)
                {
                    ref readonly var failed = ref items.Places[_running];
                    EngineLog.Exception(e, failed.Instance);
                    if (removeAfterInvoke)
                        _done.Add(failed.Item!);
                    place = _running + 1;
                }
            }
        }
        finally
        {
            _running = outer;
            ScriptHooks.ExitHotCode();
            items.EndPass();
        }
        foreach (var item in _done)
            Remove(item);
        _done.Clear();
    }

    /// <summary>Calls the items from place <paramref name="from"/> on; returns where it stopped (the end).</summary>
    /// <remarks>
    /// Two loops, so that the per-frame one keeps everything it needs across a call in registers: the
    /// one-shot one also collects what ran.
    /// </remarks>
    private int Walk<TSite>(LifeCycleItemSet.Slot[] places, int from, int count, bool removeAfterInvoke, Skip skip) where TSite : struct
    {
        var slots = places.AsSpan(0, count);
        var place = from;
        if (removeAfterInvoke)
        {
            for (; place < slots.Length; place++)
            {
                if (slots[place].Item is not { } item || (skip != Skip.None && IsSkipped(in slots[place], skip)))
                    continue;
                _running = place;
                Call(in slots[place], item);
                _done.Add(item);
            }
            return place;
        }
        for (; place < slots.Length; place++)
        {
            if (slots[place].Item is null || (skip != Skip.None && IsSkipped(in slots[place], skip)))
                continue;
            _running = place;
            if (slots[place].Invoke is { } invoke)
                invoke(slots[place].Instance!);
            else
                slots[place].Item!.Invoke();
        }
        return place;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Call(in LifeCycleItemSet.Slot slot, LifeCycleItem item)
    {
        if (slot.Invoke is { } invoke)
            invoke(slot.Instance!);
        else
            item.Invoke();
    }

    // The manager's own counts first: in the steady state nothing is pending or recorded. Otherwise the
    // place's copy of its instance's state, or for an item removed during the pass the instance itself.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool IsSkipped(in LifeCycleItemSet.Slot slot, Skip skip)
    {
        if (slot.Removed)
            return IsSkipped(slot.Item!, skip);
        return skip switch
        {
            Skip.None => false,
            Skip.Pending => _pendingOwners > 0 && slot.Pending,
            Skip.RecordedOrPending => (_recorded > 0 && slot.RecordedIn == _recordGeneration) || (_pendingOwners > 0 && slot.Pending),
            Skip.NotCleared => !slot.Item!.Cleared,
            _ => slot.RecordedIn != _recordGeneration,
        };
    }

    private bool IsSkipped(LifeCycleItem item, Skip skip) => skip switch
    {
        Skip.None => false,
        Skip.Pending => item.Owner.Pending > 0,
        Skip.RecordedOrPending => item.Owner.RecordedIn == _recordGeneration || item.Owner.Pending > 0,
        Skip.NotCleared => !item.Cleared,
        _ => item.Owner.RecordedIn != _recordGeneration,
    };

    private bool RecordEmpty => _recorded == 0;

    private void RecordAll(LifeCycleItemSet items)
    {
        foreach (var item in items)
        {
            if (item.Owner.RecordedIn == _recordGeneration)
                continue;
            item.Owner.RecordedIn = _recordGeneration;
            _recorded++;
            SyncPlaces(item.Owner);
        }
    }

    private void ClearRecord()
    {
        _recordGeneration++;
        _recorded = 0;
        // An instance emptied twice in one frame is listed twice; it is forgotten once.
        foreach (var owner in _releaseAfterRecord)
        {
            if (owner.Known && owner.Items.Count == 0)
                Forget(owner);
        }
        _releaseAfterRecord.Clear();
    }

    private LifeCycleInstance? Find(object key)
    {
        if (_lastOwner is { } last && ReferenceEquals(last.Key, key))
            return last;
        if (!_known.TryGetValue(key, out var owner))
            return null;
        _lastOwner = owner;
        return owner;
    }

    private void Forget(LifeCycleInstance owner)
    {
        _known.Remove(owner.Key);
        if (_lastOwner == owner)
            _lastOwner = null;
        _pool.Forget(owner);
    }

    private void AddItem(LifeCycleItemSet items, object? instance, MethodInfo? method)
    {
        var key = instance ?? _nullKey;
        if (Find(key) is not { } owner)
        {
            owner = _pool.TakeInstance(key);
            _known.Add(key, owner);
            _lastOwner = owner;
        }
        var item = _pool.TakeItem(instance, method, owner, items.InvokerFor(instance, method));
        owner.Items.Add(item);
        items.Add(item);
        if (items.OneShot && owner.Pending++ == 0)
        {
            _pendingOwners++;
            SyncPlaces(owner);
        }
    }

    private void RemoveItems(LifeCycleItemSet items, object? instance)
    {
        if (Find(instance ?? _nullKey) is not { } owner)
            return;
        // Freed places are reused last-freed first, so remove in place order as a scan of the set would.
        // An instance mostly has one item per set: that one is removed without the list.
        var owned = CollectionsMarshal.AsSpan(owner.Items);
        LifeCycleItem? first = null;
        var count = 0;
        foreach (var item in owned)
        {
            if (item.Set == items)
            {
                first ??= item;
                count++;
            }
        }
        if (count <= 1)
        {
            if (first is not null)
                Remove(first);
            return;
        }
        var matching = _matching;
        foreach (var item in owned)
        {
            if (item.Set == items)
                matching.Add(item);
        }
        matching.Sort(static (a, b) => a.Place.CompareTo(b.Place));
        foreach (var item in matching)
            Remove(item);
        matching.Clear();
    }

    // Every place of the instance's items takes the instance's new pending or record state.
    private static void SyncPlaces(LifeCycleInstance owner)
    {
        foreach (var item in CollectionsMarshal.AsSpan(owner.Items))
            item.Set?.Sync(item);
    }

    private void Remove(LifeCycleItem item)
    {
        var set = item.Set;
        if (set is null)
            return;
        var owner = item.Owner;
        RemoveFrom(owner.Items, item);
        set.Remove(item);
        if (set.OneShot && --owner.Pending == 0)
        {
            _pendingOwners--;
            SyncPlaces(owner);
        }
        if (owner.Items.Count > 0)
            return;
        // Forgotten when the record is next emptied: an instance still in this frame's record must stay
        // known until then, and one torn down to be registered again (a reused adaptor) keeps its record.
        _releaseAfterRecord.Add(owner);
    }

    // By reference and from the end: the item is usually one of the instance's last registered.
    private static void RemoveFrom(List<LifeCycleItem> items, LifeCycleItem item)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(items[i], item))
            {
                items.RemoveAt(i);
                return;
            }
        }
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

    /// <summary>Why a one-shot item was last held over to a later frame.</summary>
    /// <remarks>A byte, so that with <see cref="LifeCycleItem.Cleared"/> it fits in the item's padding.</remarks>
    internal enum HoldOver : byte
    {
        None,
        ForOwn,
        ForOthers,
    }

    /// <summary>One registered call: a method to invoke on an instance with no arguments; either may be null (a no-op that still takes part in the ordering).</summary>
    /// <remarks>The manager reuses an item once it has left its set and no pass reads it any longer.</remarks>
    public sealed class LifeCycleItem
    {
        internal LifeCycleItem()
        {
        }

        /// <summary>The object to call.</summary>
        public object? ItemInstance { get; private set; }

        /// <summary>The method to call, or null.</summary>
        public MethodInfo? Method { get; private set; }

        internal LifeCycleInstance Owner { get; private set; } = null!;

        internal LifeCycleItemSet? Set { get; set; }

        internal int Place { get; set; } = -1;

        internal HoldOver HeldOver { get; set; }

        /// <summary>Set by the step that is about to run the item's set: whether the item runs in it.</summary>
        internal bool Cleared { get; set; }

        /// <summary>The fast caller taking <see cref="ItemInstance"/>, or null when the item is called by reflection or is a no-op.</summary>
        internal Action<object>? Invoker { get; private set; }

        /// <summary>Makes the item a registration of <paramref name="method"/> on <paramref name="instance"/>, called through <paramref name="invoker"/> when there is one.</summary>
        internal void Bind(object? instance, MethodInfo? method, LifeCycleInstance owner, Action<object>? invoker)
        {
            ItemInstance = instance;
            Method = method;
            Owner = owner;
            Invoker = invoker;
        }

        /// <summary>Drops everything of the registration, for the pool.</summary>
        internal void Clear()
        {
            ItemInstance = null;
            Method = null;
            Owner = null!;
            Invoker = null;
            Set = null;
            Place = -1;
            HeldOver = HoldOver.None;
            Cleared = false;
        }

        internal void Invoke()
        {
            if (ItemInstance is null || Method is null)
                return;
            try
            {
                if (Invoker is { } invoker)
                    invoker(ItemInstance);
                else
                    Method.Invoke(ItemInstance, ConstMgr.NullObjects);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                EngineLog.Exception(e.InnerException, ItemInstance);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, ItemInstance);
            }
        }
    }
}
