using Lantern.Bundles;

namespace Pack;

/// <summary>Writes bundles with the engine's bundle writer, entries in the order given, types by extension.</summary>
public sealed class LanternBundleEncoder : IBundleEncoder
{
    public byte[] Encode(string bundleName, IReadOnlyList<PackAsset> assets)
    {
        var writer = new BundleWriter(bundleName);
        foreach (var asset in assets)
            writer.Add(asset.AssetPath, AssetTypes.Of(asset.AssetPath), asset.ReadBytes());
        return writer.ToArray();
    }
}
