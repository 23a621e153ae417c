namespace Harbor;

/// <summary>
/// The two-stage delay before a bundle is released. A record whose count drops to zero:
/// <list type="number">
/// <item>enters the pre-unload pool at once;</item>
/// <item>is copied into the true-unload pool by the next sweep;</item>
/// <item>is released by the sweep after that: one to two sweep periods after its last release.</item>
/// </list>
/// A new reference in either stage takes it out of both pools and its bundle stays loaded.
/// </summary>
internal static class UnloadPools
{
    public static readonly Dictionary<string, LoadBase> PreUnLoadPool = new();
    public static readonly Dictionary<string, LoadBase> TrueUnLoadPool = new();

    // A record released more often than referenced is already pooled; it stays pooled once. Handles
    // sharing references must see that a record they rely on is about to go.
    public static void Add(LoadBase loadBase)
    {
        PreUnLoadPool.TryAdd(loadBase.PackFileName, loadBase);
        LoadBase.MarkChanged();
    }

    public static void Remove(LoadBase loadBase)
    {
        PreUnLoadPool.Remove(loadBase.PackFileName);
        TrueUnLoadPool.Remove(loadBase.PackFileName);
    }

    /// <summary>Releases what survived the previous sweep, then moves every pre-pooled record into the true pool.</summary>
    public static void AutoAddToTrueUnLoadPool()
    {
        foreach (var record in TrueUnLoadPool.Values)
        {
            PreUnLoadPool.Remove(record.PackFileName);
            Release(record);
        }
        TrueUnLoadPool.Clear();
        foreach (var (name, record) in PreUnLoadPool)
            TrueUnLoadPool.Add(name, record);
    }

    /// <summary>Releases every pooled record now.</summary>
    public static void ReleaseAll()
    {
        TrueUnLoadPool.Clear();
        var pooled = PreUnLoadPool.Values.ToArray();
        PreUnLoadPool.Clear();
        foreach (var record in pooled)
            Release(record);
    }

    private static void Release(LoadBase record)
    {
        try
        {
            record.UnLoad();
        }
        catch (Exception e)
        {
            AssetLogHelper.LogError(e);
        }
    }
}
