using Lantern.Assets;
using Lantern.Bundles;

namespace Harbor;

/// <summary>
/// The records a package's index gives one asset path: its own (an asset entry or its group), and
/// those of its dependency keys found in the dependency, asset and group tables, list by list in key
/// order; and the keys that matched no entry. The records never change once found.
/// Synchronously loaded handles of the path share one reference on each record: the first takes the
/// references, the others only count themselves here while no record anywhere has changed its state
/// since the records were last seen loaded and in use (<see cref="LoadBase.Changes"/>), and the last
/// to leave releases them. A record's <see cref="LoadBase.RefCount"/> adds the handles counted here, so
/// it still tells every live handle.
/// </summary>
internal sealed class AssetResolution
{
    private long _seenAt = -1;

    // The last asset a handle of the path read, so a warm load needs no lookup in the bundle. It holds
    // only for that very bundle and type, while no asset or bundle was destroyed since it was read
    // (both were alive then): the count tells without touching either object.
    private Bundle? _readFrom;
    private Type? _readType;
    private Asset? _read;
    private int _readDestroyCount;

    public AssetResolution(LoadBase main, LoadBase[] depends, string[] missingKeys)
    {
        Main = main;
        Depends = depends;
        MissingKeys = missingKeys;
        main.SharedBy(this);
        foreach (var record in depends)
            record.SharedBy(this);
    }

    /// <summary>The path's own record.</summary>
    public LoadBase Main { get; }

    /// <summary>The dependency records in load order.</summary>
    public LoadBase[] Depends { get; }

    /// <summary>Dependency keys no entry has; each load reports them again.</summary>
    public string[] MissingKeys { get; }

    /// <summary>Handles sharing the one reference this resolution holds on each record; 0 when it holds none.</summary>
    public int Holders { get; private set; }

    /// <summary>The main record's bundle when the records were last seen loaded.</summary>
    public Bundle? MainBundle { get; private set; }

    /// <summary>Counts one more handle on the shared references, when they still stand; false: the handle loads its records itself.</summary>
    public bool TryJoin()
    {
        if (Holders == 0 || _seenAt != LoadBase.Changes)
            return false;
        Holders++;
        return true;
    }

    /// <summary>
    /// After a handle loaded every record itself (one reference each): true when those references become
    /// the shared ones, which needs every record loaded and in use and no shared references yet.
    /// </summary>
    public bool TryHold()
    {
        if (!AllLoadedAndHeld())
            return false;
        _seenAt = LoadBase.Changes;
        MainBundle = Main.PackFile;
        if (Holders != 0)
            return false;
        Holders = 1;
        MarkHeld(true);
        return true;
    }

    /// <summary>Takes one handle off the shared references; true when it was the last, whose release of each record is then due.</summary>
    public bool Leave()
    {
        if (--Holders != 0)
            return false;
        MarkHeld(false);
        return true;
    }

    /// <summary>References the handles here hold on a record beyond the one it counts itself, per occurrence of the record.</summary>
    public int ExtraReferences => Holders > 1 ? Holders - 1 : 0;

    /// <summary>
    /// The asset of <paramref name="assetPath"/> (this resolution's path) read from <paramref name="bundle"/>,
    /// the main record's bundle, as <see cref="Bundle.LoadAsset{T}(string)"/> gives it.
    /// </summary>
    public T? ReadAsset<T>(Bundle bundle, string assetPath) where T : Asset
    {
        if (ReferenceEquals(bundle, _readFrom) && _read is { } known && _readDestroyCount == Asset.DestroyCount && _readType == typeof(T))
            return System.Runtime.CompilerServices.Unsafe.As<T>(known); // It was read as a T: the types are equal.
        // Taken before the read: a destruction during or after it moves the count past this one.
        var destroyCount = Asset.DestroyCount;
        var asset = bundle.LoadAsset<T>(assetPath);
        // An atlas sprite ("atlas#sprite") is not the bundle's own entry: it is read each time.
        var kept = asset is not null && !assetPath.Contains('#');
        (_readFrom, _readType, _read) = kept ? (bundle, typeof(T), asset) : (null, null, null);
        _readDestroyCount = destroyCount;
        return asset;
    }

    /// <summary>Drops the last read asset, when the bundle it came from is released.</summary>
    public void ForgetRead() => (_readFrom, _readType, _read) = (null, null, null);

    private void MarkHeld(bool held)
    {
        Main.HoldShared(held);
        foreach (var record in Depends)
            record.HoldShared(held);
    }

    private bool AllLoadedAndHeld()
    {
        if (!Main.IsLoadedAndHeld)
            return false;
        foreach (var record in Depends)
        {
            if (!record.IsLoadedAndHeld)
                return false;
        }
        return true;
    }
}
