using Lantern.Assets;

namespace Lantern.Tests.Serialization;

/// <summary>An asset provider over assets made in the test, each under its asset path.</summary>
public sealed class TestAssets : IAssetProvider
{
    private readonly Dictionary<string, Asset> _assets = new();

    public List<string> Requests { get; } = new();

    public T Add<T>(string path, T asset) where T : Asset
    {
        asset.AssetPath = path;
        _assets[path] = asset;
        return asset;
    }

    public Asset? FindAsset(string assetPath, Type type)
    {
        Requests.Add(assetPath);
        return _assets.TryGetValue(assetPath, out var asset) && type.IsInstanceOfType(asset) ? asset : null;
    }
}
