namespace Pack;

/// <summary>A bundle the build writes: its index key, file name, assets and the keys of the bundles it needs.</summary>
public sealed class PlannedBundle
{
    public PlannedBundle(BundleKind kind, string key, string fileName)
    {
        Kind = kind;
        Key = key;
        FileName = fileName;
    }

    public BundleKind Kind { get; }

    /// <summary>Field 1 of its index entry: the asset path, dependency key or group key.</summary>
    public string Key { get; }

    /// <summary>The bundle file's name inside the package folder.</summary>
    public string FileName { get; }

    /// <summary>The assets inside, in ordinal path order.</summary>
    public List<PackAsset> Assets { get; } = [];

    /// <summary>Keys of every bundle that must be loaded first, deepest first.</summary>
    public List<string> DependencyKeys { get; } = [];
}
