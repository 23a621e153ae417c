namespace Pack;

/// <summary>
/// Finds a package's assets: walks each source (file, folder or glob) under the content folder in
/// ordinal order, maps every file to its asset path and checks the paths for the index syntax.
/// Files whose name starts with "." are skipped.
/// </summary>
public static class AssetCollector
{
    /// <summary>The package's assets, in source order and, within a source, in ordinal path order.</summary>
    public static List<PackAsset> Collect(string contentFolder, PackageConfig package)
    {
        var assets = new List<PackAsset>();
        var byPath = new Dictionary<string, PackAsset>(StringComparer.Ordinal);
        foreach (var source in package.Sources)
        {
            foreach (var (file, assetPath) in Expand(contentFolder, package.Name, source))
            {
                IndexText.Check(assetPath, $"Asset path of '{file}'");
                var asset = PackAsset.FromFile(assetPath, source.Role, file);
                if (!byPath.TryAdd(assetPath, asset))
                    throw new PackException(
                        $"Package '{package.Name}': asset path '{assetPath}' comes from both '{byPath[assetPath].Origin}' and '{file}'.");
                assets.Add(asset);
            }
        }
        return assets;
    }

    /// <summary>The content-relative path of a file, with "/" separators.</summary>
    public static string Relative(string contentFolder, string file) =>
        Path.GetRelativePath(contentFolder, file).Replace('\\', '/');

    private static IEnumerable<(string File, string AssetPath)> Expand(string content, string package, SourceConfig source)
    {
        if (source.Path.Length == 0 || source.Asset.Length == 0)
            throw new PackException($"Package '{package}': a source needs both \"path\" and \"asset\".");
        var asset = source.Asset.TrimEnd('/');
        if (Glob.IsWild(source.Path))
        {
            var glob = new Glob(source.Path);
            var baseFolder = Path.Combine(content, glob.BaseFolder);
            return FilesBelow(baseFolder)
                .Where(file => glob.IsMatch(Relative(content, file)))
                .Select(file => (file, asset + "/" + Relative(baseFolder, file)));
        }
        var path = Path.Combine(content, source.Path);
        if (File.Exists(path))
            return [(Path.GetFullPath(path), asset)];
        if (Directory.Exists(path))
            return FilesBelow(path).Select(file => (file, asset + "/" + Relative(path, file)));
        throw new PackException($"Package '{package}': source '{source.Path}' does not exist (looked for '{Path.GetFullPath(path)}').");
    }

    private static IEnumerable<string> FilesBelow(string folder)
    {
        if (!Directory.Exists(folder))
            return [];
        return Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(Path.GetFullPath)
            .Where(file => !Relative(folder, file).Split('/').Any(part => part.StartsWith('.')))
            .Order(StringComparer.Ordinal);
    }
}
