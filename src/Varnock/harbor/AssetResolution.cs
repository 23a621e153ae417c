namespace Harbor;

/// <summary>
/// The records a package's index gives one asset path, in load order: its own (an asset entry or its
/// group) first, then those of its dependency keys found in the dependency, asset and group tables,
/// list by list in key order; and the keys that matched no entry. Never changed once made.
/// </summary>
internal sealed class AssetResolution(LoadBase[] records, string[] missingKeys)
{
    /// <summary>The main record followed by the dependency records.</summary>
    public LoadBase[] Records { get; } = records;

    public LoadBase Main => Records[0];

    /// <summary>Dependency keys no entry has; each load reports them again.</summary>
    public string[] MissingKeys { get; } = missingKeys;
}
