namespace Pack;

/// <summary>Which index file lists a bundle.</summary>
public enum BundleKind
{
    /// <summary>One loadable asset, in "FileLogs.txt".</summary>
    File,

    /// <summary>One shared dependency, in "DependLogs.txt".</summary>
    Depend,

    /// <summary>A group of assets, in "GroupLogs.txt".</summary>
    Group,

    /// <summary>The package's shader bundle, in no index file.</summary>
    Shader,
}
