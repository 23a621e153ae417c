namespace Game.Development;

/// <summary>Finds the source tree the game was built from: the first folder upwards that holds "content/pack.json".</summary>
public static class SourceTree
{
    public const string PackConfig = "content/pack.json";

    /// <summary>The game's settings file in the source tree, the one a developer edits (the build copies it beside the executable).</summary>
    public const string SettingsFile = "src/Game/" + GameSettings.FileName;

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

    /// <summary>
    /// The settings file to read for an executable in <paramref name="appFolder"/>: run from the source
    /// tree, the tree's own file (so edits count and messages name it); otherwise the one beside the executable.
    /// </summary>
    public static string SettingsFor(string appFolder)
    {
        if (FindPackConfig(appFolder) is { } config)
        {
            var source = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(config))!, SettingsFile);
            if (File.Exists(source))
                return source;
        }
        return Path.Combine(appFolder, GameSettings.FileName);
    }
}
