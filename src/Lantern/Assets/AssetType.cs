namespace Lantern.Assets;

/// <summary>The kinds of asset a bundle can hold; the number is stored in the bundle's entry table.</summary>
public enum AssetType : byte
{
    Texture = 1,
    Sprite = 2,
    SpriteAtlas = 3,
    TextAsset = 4,
    Font = 5,
    Shader = 6,
    Material = 7,
    Prefab = 8,
    Scene = 9,
    AnimationClip = 10,
    AnimatorController = 11,
    AudioClip = 12,
}
