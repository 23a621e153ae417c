using Lantern.Assets;

namespace Lantern.Bundles;

/// <summary>One row of a bundle's entry table: where the data of one asset lies in the data section.</summary>
public readonly record struct BundleEntry(string AssetPath, AssetType Type, int Offset, int Length);
