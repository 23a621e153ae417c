namespace Harbor;

/// <summary>
/// The records a package's index gives one asset path, in load order: its own (an asset entry or its
/// group) first, then those of its dependency keys found in the dependency, asset and group tables,
/// list by list in key order; and the keys that matched no entry. Never changed once made; kept by
/// value in the package's table of paths, so a load reads it without one more object.
/// </summary>
internal readonly struct AssetResolution(LoadBase[] records, string[] missingKeys)
{
    /// <summary>The main record followed by the dependency records; null for no resolution.</summary>
    public LoadBase[]? Records { get; } = records;

    /// <summary>Dependency keys no entry has; each load reports them again.</summary>
    public string[] MissingKeys { get; } = missingKeys;
}
