namespace Varnock.Core;

/// <summary>
/// What <see cref="LifeCycleMgr"/> knows of one instance, shared by all its items, so the pending and
/// record tests of a pass are field reads instead of scans. Records are reused through
/// <see cref="LifeCycleRecordPool"/>.
/// </summary>
internal sealed class LifeCycleInstance
{
    /// <summary>The instance, or the manager's stand-in for null; null while the record is pooled.</summary>
    public object Key { get; set; } = null!;

    /// <summary>Items of this instance in any set, in registration order.</summary>
    public List<LifeCycleMgr.LifeCycleItem> Items { get; } = new(8);

    /// <summary>Items of this instance in the creation, enable and first-update sets.</summary>
    public int Pending { get; set; }

    /// <summary>The record generation this instance was last recorded in.</summary>
    public int RecordedIn { get; set; }

    /// <summary>True while the manager finds this record by its instance.</summary>
    public bool Known { get; set; }

    /// <summary>Cleared items of this record, reused by its next registrations (it keeps them when it is reused).</summary>
    public Stack<LifeCycleMgr.LifeCycleItem> Spare { get; } = new(6);

    /// <summary>Items made for this record whose place a pass may still read: they keep it from reuse.</summary>
    public int Referenced { get; set; }
}
