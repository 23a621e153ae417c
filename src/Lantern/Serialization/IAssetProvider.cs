namespace Lantern.Serialization;

/// <summary>
/// Resolves the asset references of scene and prefab files (<c>{"asset": "path"}</c>) when they
/// are read, and names the assets that fields hold when files are written.
/// </summary>
public interface IAssetProvider
{
    /// <summary>The asset stored under <paramref name="assetPath"/> that fits <paramref name="type"/>, or null when there is none.</summary>
    EngineObject? LoadAsset(string assetPath, Type type);

    /// <summary>The asset path of <paramref name="asset"/>, or null when it is not an asset this provider knows.</summary>
    string? GetAssetPath(EngineObject asset);
}
