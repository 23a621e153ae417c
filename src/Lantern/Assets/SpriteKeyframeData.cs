namespace Lantern.Assets;

/// <summary>A keyframe as stored: the time and the asset path of its sprite.</summary>
public sealed record SpriteKeyframeData
{
    public float Time { get; init; }

    /// <summary>Asset path of the sprite (a sprite asset, or "atlas path#sprite name").</summary>
    public string Sprite { get; init; } = string.Empty;
}
