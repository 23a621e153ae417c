using System.Numerics;
using Lantern.Assets;

namespace Lantern.Rendering;

/// <summary>
/// Draws a sprite at its object's placement: the sprite's pivot sits on the object's position (pivot
/// y counts from the bottom of the sprite), one world unit per <see cref="Sprite.PixelsPerUnit"/> pixels.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    public bool FlipX;
    public bool FlipY;

    private LatestSpriteRequest? _spriteRequest;

    /// <summary>
    /// Draws the sprite named by <paramref name="reference"/> (a sprite's asset path or "atlas path#sprite
    /// name"); an atlas that is not loaded is asked for and the sprite drawn when it is handed over.
    /// True when the sprite was set at once; a later call wins over an answer still to come.
    /// </summary>
    public bool SetSprite(string reference) => (_spriteRequest ??= new()).Resolve(reference, this, sprite => Sprite = sprite);

    /// <summary>The four world corners: bottom-left, top-left, top-right, bottom-right (empty without a sprite).</summary>
    public Vector3[] GetWorldCorners()
    {
        if (Sprite is null)
            return [];
        var size = Sprite.Size;
        return WorldCornersOf(-Sprite.Pivot * size, size);
    }

    public override Rect WorldBounds
    {
        get
        {
            if (Sprite is null)
            {
                var p = Transform.Position;
                return new Rect(p.X, p.Y, 0, 0);
            }
            var size = Sprite.Size;
            return WorldBoundsOf(-Sprite.Pivot * size, size);
        }
    }
}
