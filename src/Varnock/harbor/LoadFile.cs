namespace Harbor;

/// <summary>Record of a "FileLogs.txt" entry: one asset path, its bundle and the keys it depends on.</summary>
public sealed class LoadFile : LoadBase
{
    public LoadFile(string filePath, string packFileName, string[] dependFileName)
        : base(filePath, packFileName) => DependFileName = dependFileName;

    public override LoadType LoadType => LoadType.File;

    /// <summary>Keys of the bundles this asset needs, in index order.</summary>
    public string[] DependFileName { get; }
}
