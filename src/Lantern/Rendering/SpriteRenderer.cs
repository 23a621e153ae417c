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

    /// <summary>The four world corners: bottom-left, top-left, top-right, bottom-right (empty without a sprite).</summary>
    public Vector3[] GetWorldCorners()
    {
        if (Sprite is null)
            return [];
        var size = Sprite.Size;
        var min = -Sprite.Pivot * size;
        var m = Transform.LocalToWorld;
        return
        [
            Vector3.Transform(new Vector3(min.X, min.Y, 0), m),
            Vector3.Transform(new Vector3(min.X, min.Y + size.Y, 0), m),
            Vector3.Transform(new Vector3(min.X + size.X, min.Y + size.Y, 0), m),
            Vector3.Transform(new Vector3(min.X + size.X, min.Y, 0), m),
        ];
    }

    public override Rect WorldBounds => BoundsOf(GetWorldCorners(), Transform.Position);

    internal static Rect BoundsOf(Vector3[] corners, Vector3 fallback)
    {
        if (corners.Length == 0)
            return new Rect(fallback.X, fallback.Y, 0, 0);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
        return Rect.FromMinMax(min, max);
    }
}
