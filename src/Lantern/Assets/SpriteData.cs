namespace Lantern.Assets;

/// <summary>A sprite as stored in a bundle (JSON): its texture's asset path, rectangle in pixels, pivot and scale.</summary>
public sealed record SpriteData
{
    /// <summary>The sprite's name inside an atlas; a sprite asset takes its name from its path.</summary>
    public string Name { get; init; } = string.Empty;

    /// <summary>Asset path of the texture; inside an atlas, empty means the atlas's texture.</summary>
    public string Texture { get; init; } = string.Empty;

    public float X { get; init; }

    public float Y { get; init; }

    /// <summary>Width in pixels; 0 means the whole texture (with <see cref="Height"/> 0).</summary>
    public float Width { get; init; }

    public float Height { get; init; }

    public float PivotX { get; init; } = 0.5f;

    public float PivotY { get; init; } = 0.5f;

    public float PixelsPerUnit { get; init; } = 100f;
}
