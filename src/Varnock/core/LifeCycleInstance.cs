namespace Varnock.Core;

/// <summary>
/// What <see cref="LifeCycleMgr"/> knows of one instance, shared by all its items, so the pending and
/// record tests of a pass are field reads instead of scans.
/// </summary>
internal sealed class LifeCycleInstance
{
    public LifeCycleInstance(object key) => Key = key;

    /// <summary>The instance, or the manager's stand-in for null.</summary>
    public object Key { get; }

    /// <summary>Items of this instance in any set, in registration order.</summary>
    public List<LifeCycleMgr.LifeCycleItem> Items { get; } = new(4);

    /// <summary>Items of this instance in the creation, enable and first-update sets.</summary>
    public int Pending { get; set; }

    /// <summary>The record generation this instance was last recorded in.</summary>
    public int RecordedIn { get; set; }
}
