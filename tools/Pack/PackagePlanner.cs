/*
 * Plans one package in a fixed order: the source assets are collected, the hot assembly's are
 * added, and only then is the dependency graph built, so that graph and bundle plan cover the same
 * combined list.
 */
namespace Pack;

/// <summary>Collects a package's assets (and its hot assembly, signed for <c>version</c>), resolves references and plans its bundles.</summary>
public static class PackagePlanner
{
    public static PackagePlan Plan(PackConfig config, PackageConfig package, string contentFolder, string userDataFolder, int version)
    {
        var assets = AssetCollector.Collect(contentFolder, package);
        string? publicKey = null;
        if (package.HotAssembly is { } hot)
        {
            var (made, pem) = HotAssemblyAssets.Create(config, package, hot, userDataFolder, version);
            // Compared before the merge; afterwards each made asset would match itself.
            var clash = made.FirstOrDefault(m => assets.Any(a => a.AssetPath == m.AssetPath));
            if (clash is not null)
                throw new PackException($"Package '{package.Name}': asset path '{clash.AssetPath}' is the hot assembly's, but a source provides it too.");
            assets.AddRange(made);
            publicKey = pem;
        }
        // Taken after the merge, so the scanner's lookup knows the made assets' paths too. Paths
        // match by exact case, extensions in any case: with ".prefab" configured, "A.PREFAB" is
        // scanned.
        var paths = assets.Select(a => a.AssetPath).ToHashSet(StringComparer.Ordinal);
        var scanned = config.ReferenceExtensions.ToHashSet(StringComparer.OrdinalIgnoreCase);
        // Made assets have no source file and count as having no references.
        var graph = DependencyGraph.Build(package.Name, assets, asset =>
            asset.SourceFile is not null && scanned.Contains(Path.GetExtension(asset.AssetPath))
                ? ReferenceScanner.Scan(asset.ReadBytes(), asset.AssetPath, paths.Contains)
                : []);
        return new PackagePlan(package, BundlePlanner.Plan(contentFolder, package, assets, graph), publicKey);
    }
}
