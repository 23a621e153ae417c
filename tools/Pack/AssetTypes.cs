using Lantern.Assets;

namespace Pack;

/// <summary>
/// The engine asset type of a content file, by extension. Content files are already in their stored
/// form (PNG, WAV, font file, effect name, scene/prefab JSON, data-record JSON), so they go in unchanged;
/// anything not listed is a text asset.
/// </summary>
public static class AssetTypes
{
    /// <summary>The extensions the engine's asset kinds use in content.</summary>
    public static IReadOnlyDictionary<string, AssetType> Defaults { get; } = new Dictionary<string, AssetType>(StringComparer.OrdinalIgnoreCase)
    {
        [".png"] = AssetType.Texture,
        [".jpg"] = AssetType.Texture,
        [".jpeg"] = AssetType.Texture,
        [".sprite"] = AssetType.Sprite,
        [".atlas"] = AssetType.SpriteAtlas,
        [".spriteatlas"] = AssetType.SpriteAtlas,
        [".ttf"] = AssetType.Font,
        [".otf"] = AssetType.Font,
        [".shader"] = AssetType.Shader,
        [".mat"] = AssetType.Material,
        [".prefab"] = AssetType.Prefab,
        [".scene"] = AssetType.Scene,
        [".anim"] = AssetType.AnimationClip,
        [".controller"] = AssetType.AnimatorController,
        [".wav"] = AssetType.AudioClip,
    };

    public static AssetType Of(string assetPath) =>
        Defaults.TryGetValue(Path.GetExtension(assetPath), out var type) ? type : AssetType.TextAsset;
}
