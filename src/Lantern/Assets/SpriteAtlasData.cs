namespace Lantern.Assets;

/// <summary>A sprite atlas as stored in a bundle (JSON): a texture and named sprites cut from it.</summary>
public sealed record SpriteAtlasData
{
    /// <summary>Asset path of the texture its sprites use unless they name their own.</summary>
    public string Texture { get; init; } = string.Empty;

    public List<SpriteData> Sprites { get; init; } = new();
}
