namespace Harbor;

/// <summary>Record of a "GroupLogs.txt" entry: every asset whose path contains the group key loads from this bundle.</summary>
public sealed class LoadGroup : LoadBase
{
    public LoadGroup(string filePath, string packFileName, List<string> dependFileName)
        : base(filePath, packFileName) => DependFileName = dependFileName;

    public override LoadType LoadType => LoadType.Group;

    /// <summary>Keys of the bundles the group needs, in index order.</summary>
    public List<string> DependFileName { get; }

    /// <summary>Created empty and left empty.</summary>
    public List<string> FilePathList { get; } = new();
}
