using System.Numerics;
using Lantern.Assets;

namespace Lantern.Rendering;

/// <summary>
/// Draws a flat quad of <see cref="Size"/> world units around its pivot, filled with its material's
/// colour (times the renderer's <see cref="Renderer.Color"/>); white without a material.
/// </summary>
public sealed class QuadRenderer : Renderer
{
    public Material? Material;
    public Vector2 Size = Vector2.One;
    public Vector2 Pivot = new(0.5f, 0.5f);

    private Material? _own;

    /// <summary>
    /// This quad's own copy of <see cref="Material"/>, made on first use (a white one without a material) and
    /// put in its place: changing it colours this quad only, while the shared material stays as it was.
    /// </summary>
    public Material OwnMaterial
    {
        get
        {
            if (_own is null || _own.IsDestroyed || !ReferenceEquals(Material, _own))
            {
                _own = Material is { IsDestroyed: false } shared ? new Material(shared) : new Material("Quad", Shader.Find("Sprites/Default"));
                Material = _own;
            }
            return _own;
        }
    }

    /// <summary>The colour the quad is filled with.</summary>
    public Color FillColor => (Material is { IsDestroyed: false } m ? m.Color : Color.White) * Color;

    /// <summary>The four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        return WorldCornersOf(-Pivot * Size, Size);
    }

    public override Rect WorldBounds => WorldBoundsOf(-Pivot * Size, Size);
}
