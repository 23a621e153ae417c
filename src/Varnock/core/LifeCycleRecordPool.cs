using System.Reflection;

namespace Varnock.Core;

/// <summary>
/// Reuses <see cref="LifeCycleMgr"/>'s item and instance records, so objects torn down and registered
/// again allocate nothing. An item comes back when its set frees its place (no pass reads it any
/// longer); an instance record once the manager forgot it and none of its items is still placed.
/// Every record is cleared on its way back, so a reused one starts as a new one would.
/// Items go back to the instance record they served, not to a shared stack: an instance's items stay
/// the same few objects, made together and lying together in memory, so setting an object up again
/// touches its own records instead of ones scattered by other objects' lives.
/// </summary>
internal sealed class LifeCycleRecordPool
{
    private readonly Stack<LifeCycleInstance> _instances = new();
    private int _spareItems;

    /// <summary>Records waiting for reuse: items (kept by their instance records), then instance records.</summary>
    public (int Items, int Instances) Count => (_spareItems, _instances.Count);

    public LifeCycleMgr.LifeCycleItem TakeItem(object? instance, MethodInfo? method, LifeCycleInstance owner, Action<object>? invoker)
    {
        LifeCycleMgr.LifeCycleItem item;
        if (owner.Spare.TryPop(out var pooled))
        {
            item = pooled;
            _spareItems--;
        }
        else
        {
            item = new LifeCycleMgr.LifeCycleItem();
        }
        item.Bind(instance, method, owner, invoker);
        owner.Referenced++;
        return item;
    }

    /// <summary>Takes back an item whose place was freed.</summary>
    public void ReleaseItem(LifeCycleMgr.LifeCycleItem item)
    {
        var owner = item.Owner;
        item.Clear();
        owner.Spare.Push(item);
        _spareItems++;
        if (--owner.Referenced == 0 && !owner.Known)
            ReleaseInstance(owner);
    }

    public LifeCycleInstance TakeInstance(object key)
    {
        var record = _instances.TryPop(out var pooled) ? pooled : new LifeCycleInstance();
        record.Key = key;
        record.Known = true;
        return record;
    }

    /// <summary>The manager no longer finds the record; it is reused once no item of it is placed.</summary>
    public void Forget(LifeCycleInstance record)
    {
        record.Known = false;
        if (record.Referenced == 0)
            ReleaseInstance(record);
    }

    private void ReleaseInstance(LifeCycleInstance record)
    {
        record.Key = null!;
        record.Items.Clear();
        record.Pending = 0;
        record.RecordedIn = 0;
        _instances.Push(record);
    }
}
