using Lantern.Assets;
using Varnock.Core;

namespace HotUpdateScripts.Teahouse.View;

/// <summary>The teahouse's sprites, prefabs, guest animations and sounds, loaded by name from the main package once and kept; a missing one is logged once and drawn as nothing.</summary>
public sealed class TeahouseArt
{
    public const string SpriteFolder = "Assets/HotUpdateResources/Sprite/Teahouse/";
    public const string AnimationFolder = "Assets/HotUpdateResources/Animation/Teahouse/";
    public const string AudioFolder = "Assets/HotUpdateResources/Audio/";

    private readonly Dictionary<string, Asset?> _loaded = [];

    /// <summary>The sprite "Sprite/Teahouse/<paramref name="name"/>.sprite".</summary>
    public Sprite? Sprite(string name) => Load<Sprite>(SpriteFolder + name + ".sprite");

    public PrefabAsset? Prefab(string path) => Load<PrefabAsset>(path);

    /// <summary>The walking and standing states of the guest kind <paramref name="kind"/>.</summary>
    public AnimatorController? Guest(string kind) => Load<AnimatorController>(AnimationFolder + kind + ".controller");

    /// <summary>The sound "Audio/<paramref name="name"/>.wav".</summary>
    public AudioClip? Clip(string name) => Load<AudioClip>(AudioFolder + name + ".wav");

    private T? Load<T>(string path) where T : Asset
    {
        if (_loaded.TryGetValue(path, out var known))
            return known as T;
        var asset = AssetMgr.Load<T>(path);
        if (asset is null)
            Log.PrintError($"Teahouse: the asset '{path}' could not be loaded; it is left out of the picture.");
        _loaded[path] = asset;
        return asset;
    }
}
