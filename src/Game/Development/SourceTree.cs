namespace Game.Development;

/// <summary>Finds the source tree the game was built from: the first folder upwards that holds "content/pack.json".</summary>
public static class SourceTree
{
    public const string PackConfig = "content/pack.json";

    /// <summary>The pack configuration of the source tree around <paramref name="startFolder"/>, or null when there is none.</summary>
    public static string? FindPackConfig(string startFolder)
    {
        for (var folder = new DirectoryInfo(Path.GetFullPath(startFolder)); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, PackConfig);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>The source tree's root folder: the one that holds "content/" of <paramref name="packConfigPath"/>.</summary>
    public static string RootOf(string packConfigPath) => Path.GetDirectoryName(Path.GetDirectoryName(Path.GetFullPath(packConfigPath)))!;
}
