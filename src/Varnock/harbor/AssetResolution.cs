namespace Harbor;

/// <summary>
/// The records a package's index gives one asset path: its own (an asset entry or its group), and
/// those of its dependency keys found in the dependency, asset and group tables, list by list in key
/// order; and the keys that matched no entry. Never changed once made; kept by value in the package's
/// table of paths, so a load reaches the main record and the dependency list at once.
/// </summary>
internal readonly struct AssetResolution(LoadBase main, LoadBase[] depends, string[] missingKeys)
{
    /// <summary>The path's own record; null for no resolution.</summary>
    public LoadBase? Main { get; } = main;

    /// <summary>The dependency records in load order.</summary>
    public LoadBase[] Depends { get; } = depends;

    /// <summary>Dependency keys no entry has; each load reports them again.</summary>
    public string[] MissingKeys { get; } = missingKeys;
}
