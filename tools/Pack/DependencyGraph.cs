namespace Pack;

/// <summary>
/// The references between a package's assets and each asset's complete, flattened dependency list
/// (the client follows only one level, so an index entry must name every bundle below it).
/// References to shaders are left out: the shader bundle is loaded with the package.
/// </summary>
public sealed class DependencyGraph
{
    private readonly string _package;
    private readonly Dictionary<string, List<string>> _direct;
    private readonly Dictionary<string, List<string>> _closures = new(StringComparer.Ordinal);

    private DependencyGraph(string package, Dictionary<string, List<string>> direct)
    {
        _package = package;
        _direct = direct;
    }

    /// <summary>Resolves every reference; fails on a reference to an asset the package does not have.</summary>
    public static DependencyGraph Build(string package, IReadOnlyList<PackAsset> assets,
        Func<PackAsset, IReadOnlyList<string>> referencesOf)
    {
        var byPath = assets.ToDictionary(a => a.AssetPath, StringComparer.Ordinal);
        var direct = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var asset in assets)
        {
            var resolved = new List<string>();
            foreach (var reference in referencesOf(asset))
            {
                if (!byPath.TryGetValue(reference, out var target))
                    throw new PackException(
                        $"Package '{package}': '{asset.Origin}' refers to asset '{reference}', which no source of the package provides.");
                if (target.Role != SourceRole.Shader)
                    resolved.Add(reference);
            }
            direct[asset.AssetPath] = resolved;
        }
        var graph = new DependencyGraph(package, direct);
        foreach (var asset in assets)
            graph.Closure(asset.AssetPath);
        return graph;
    }

    /// <summary>The asset's direct references, in document order.</summary>
    public IReadOnlyList<string> Direct(string assetPath) => _direct[assetPath];

    /// <summary>Everything the asset needs, deepest first, without repeats and without the asset itself.</summary>
    public IReadOnlyList<string> Closure(string assetPath) => ClosureOf(assetPath, []);

    private List<string> ClosureOf(string assetPath, List<string> trail)
    {
        if (_closures.TryGetValue(assetPath, out var known))
            return known;
        var start = trail.IndexOf(assetPath);
        if (start >= 0)
            throw new PackException(
                $"Package '{_package}': dependency cycle: {string.Join(" -> ", trail.Skip(start).Append(assetPath))}.");
        trail.Add(assetPath);
        var closure = new List<string>();
        foreach (var dependency in _direct[assetPath])
        {
            foreach (var below in ClosureOf(dependency, trail).Append(dependency))
            {
                if (!closure.Contains(below))
                    closure.Add(below);
            }
        }
        trail.RemoveAt(trail.Count - 1);
        _closures[assetPath] = closure;
        return closure;
    }
}
