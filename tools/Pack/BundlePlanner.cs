/*
 * Turns a package's assets into the ordered list of bundles to build. Plan first has AssignGroups
 * match assets to groups, then puts each asset into one bundle, and only afterwards reads the
 * dependency graph to give each bundle the keys of the other bundles it needs. The graph must
 * cover the same assets, because each dependency is looked up in the finished asset-to-bundle map.
 * A broken group rule or an empty group stops planning with a PackException.
 */
namespace Pack;

/// <summary>
/// Decides a package's bundles: one per loadable asset, one per shared dependency, one per group, and
/// the shader bundle; and each bundle's flattened dependency keys. Group rules are checked here, since
/// the client picks the group of an asset path by the first group key the path contains.
/// </summary>
public static class BundlePlanner
{
    /// <summary>The bundles in index order: files and dependencies by key, groups in configured order, shaders last.</summary>
    public static List<PlannedBundle> Plan(string contentFolder, PackageConfig package, IReadOnlyList<PackAsset> assets,
        DependencyGraph graph)
    {
        var groupOf = AssignGroups(contentFolder, package, assets);
        var bundleOf = new Dictionary<string, PlannedBundle>(StringComparer.Ordinal);
        var groups = package.Groups.Select(g => new PlannedBundle(BundleKind.Group, g.Key,
            BundleNames.For(package.Name, BundleKind.Group, g.Key))).ToList();
        var shader = new PlannedBundle(BundleKind.Shader, BundleNames.Shader(package.Name), BundleNames.Shader(package.Name));
        var singles = new List<PlannedBundle>();
        // Sorting here gives the one-asset bundles their key order and also fixes the order of
        // assets inside the group and shader bundles.
        foreach (var asset in assets.OrderBy(a => a.AssetPath, StringComparer.Ordinal))
        {
            PlannedBundle bundle;
            // The role is tested before the groups, so a shader lying in a group's folder still
            // goes to the shader bundle.
            if (asset.Role == SourceRole.Shader)
                bundle = shader;
            else if (groupOf.TryGetValue(asset.AssetPath, out var group))
                bundle = groups[group];
            else
            {
                var kind = asset.Role == SourceRole.Dependency ? BundleKind.Depend : BundleKind.File;
                bundle = new PlannedBundle(kind, asset.AssetPath, BundleNames.For(package.Name, kind, asset.AssetPath));
                singles.Add(bundle);
            }
            bundle.Assets.Add(asset);
            bundleOf[asset.AssetPath] = bundle;
        }
        // A folder that holds only shaders counts as empty too, since AssignGroups passes over
        // them.
        for (var i = 0; i < groups.Count; i++)
        {
            if (groups[i].Assets.Count == 0)
                throw new PackException($"Package '{package.Name}': group '{package.Groups[i].Key}' has no assets in folder '{package.Groups[i].Folder}'.");
        }
        var bundles = singles.Where(b => b.Kind == BundleKind.File)
            .Concat(singles.Where(b => b.Kind == BundleKind.Depend))
            .Concat(groups)
            .Append(shader)
            .ToList();
        // This needs a second pass: an asset may depend on one that sorts after it, whose bundle
        // is unknown until the loop above ends.
        foreach (var bundle in bundles)
        {
            foreach (var dependency in bundle.Assets.SelectMany(a => graph.Closure(a.AssetPath)))
            {
                var key = bundleOf[dependency].Key;
                // References within one bundle add no key, and several dependencies in one group
                // add its key once. If A needs B and B needs C, in separate bundles, A's closure
                // is C, B, so its keys come deepest first.
                if (bundleOf[dependency] != bundle && !bundle.DependencyKeys.Contains(key))
                    bundle.DependencyKeys.Add(key);
            }
        }
        return bundles;
    }

    /// <summary>Group index by asset path, for every asset whose file lies in a group's folder.</summary>
    private static Dictionary<string, int> AssignGroups(string contentFolder, PackageConfig package, IReadOnlyList<PackAsset> assets)
    {
        var folders = new List<string>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var group in package.Groups)
        {
            IndexText.Check(group.Key, $"Package '{package.Name}': group key");
            if (!keys.Add(group.Key))
                throw new PackException($"Package '{package.Name}': group key '{group.Key}' is given twice.");
            if (group.Folder.Length == 0)
                throw new PackException($"Package '{package.Name}': group '{group.Key}' needs a \"folder\".");
            // The closing "/" makes the prefix test stop at a folder boundary: "UI/" matches
            // "UI/a.png" but not "UIExtra/a.png".
            folders.Add(AssetCollector.Relative(contentFolder, Path.Combine(contentFolder, group.Folder)).TrimEnd('/') + "/");
        }
        var groupOf = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var asset in assets.Where(a => a.Role != SourceRole.Shader))
        {
            var relative = asset.SourceFile is null ? null : AssetCollector.Relative(contentFolder, asset.SourceFile);
            var member = relative is null ? -1 : folders.FindIndex(f => relative.StartsWith(f, StringComparison.Ordinal));
            // The first configured key wins, as in the client. With keys "UI" then "UI/Shop", a
            // path containing "UI/Shop" yields "UI", so the more specific key must be configured
            // first.
            var byKey = package.Groups.FindIndex(g => asset.AssetPath.Contains(g.Key, StringComparison.Ordinal));
            if (member >= 0 && byKey != member)
            {
                var group = package.Groups[member];
                throw new PackException(byKey < 0
                    ? $"Package '{package.Name}': '{asset.Origin}' lies in the folder '{group.Folder}' of group '{group.Key}', but its asset path '{asset.AssetPath}' does not contain the group key."
                    : $"Package '{package.Name}': '{asset.Origin}' lies in the folder of group '{group.Key}', but its asset path '{asset.AssetPath}' first contains the key of group '{package.Groups[byKey].Key}'.");
            }
            // An asset without a source file has member -1, so it too is refused when its path
            // contains a group key.
            if (member < 0 && byKey >= 0)
            {
                var group = package.Groups[byKey];
                throw new PackException(
                    $"Package '{package.Name}': asset path '{asset.AssetPath}' contains the key of group '{group.Key}', so the client would look for it in that group's bundle, but '{asset.Origin}' is not in the group's folder '{group.Folder}'.");
            }
            if (member >= 0)
                groupOf[asset.AssetPath] = member;
        }
        return groupOf;
    }
}
