namespace Harbor;

/// <summary>
/// The records a package's index gives one asset path: its own (an asset entry or its group) and those
/// of its dependency keys, list by list in key order, and the keys that matched no entry.
/// </summary>
internal sealed class AssetResolution(LoadBase main, LoadDepend[] depends, LoadFile[] dependFiles, LoadGroup[] dependGroups, string[] missingKeys)
{
    public LoadBase Main { get; } = main;

    public LoadDepend[] Depends { get; } = depends;

    public LoadFile[] DependFiles { get; } = dependFiles;

    public LoadGroup[] DependGroups { get; } = dependGroups;

    /// <summary>Dependency keys no entry has; each load reports them again.</summary>
    public string[] MissingKeys { get; } = missingKeys;
}
