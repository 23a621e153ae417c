namespace Lantern.Assets;

/// <summary>Finds loaded assets by asset path; scene and prefab files resolve their <c>{"asset": "path"}</c> references through it.</summary>
public interface IAssetProvider
{
    /// <summary>The asset under <paramref name="assetPath"/> that is a <paramref name="type"/>, or null.</summary>
    Asset? FindAsset(string assetPath, Type type);
}
