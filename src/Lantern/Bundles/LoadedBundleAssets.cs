using Lantern.Assets;

namespace Lantern.Bundles;

/// <summary>The asset provider over all loaded bundles (first loaded bundle that has the path wins).</summary>
public sealed class LoadedBundleAssets : IAssetProvider
{
    private LoadedBundleAssets()
    {
    }

    public static LoadedBundleAssets Instance { get; } = new();

    public Asset? FindAsset(string assetPath, Type type) => Bundle.FindAsset(assetPath, type);
}
