/*
 * Paints the collected UI items one after another, so a later item covers an earlier one. Draw
 * sets up a pixel-sized view of the whole back buffer, then sends labels to the shared sprite
 * batch and other graphics to DrawMesh as indexed triangles. Both paths project points on the CPU
 * to bottom-left screen coordinates and flip y with the back buffer height. The item list, mesh
 * and arrays are scratch space reused from item to item, and the batch must not be open when Draw
 * is called.
 */
using System.Numerics;
using FontStashSharp;
using Lantern.Desktop.Text;
using Lantern.UI;
using Microsoft.Xna.Framework.Graphics;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Lantern.Desktop.Rendering;

/// <summary>
/// Draws the canvases over the world, in the order of <see cref="UiDrawList"/>. Each graphic's mesh (as its material's effect shapes it)
/// (local space) is carried to screen pixels through its transform and its canvas's camera; labels
/// draw their laid-out runs with the font at the size they have on screen; masks become scissor
/// rectangles.
/// </summary>
internal sealed class UiDrawer : IDisposable
{
    // Device resources: they bind to the first device that uses them and are released with the drawer.
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    /// <summary>
    /// Culling is off in both states because a mirrored transform (negative scale) reverses the
    /// winding of its triangles and culling would drop them.
    /// </summary>
    private readonly RasterizerState _unclipped = new() { CullMode = CullMode.None };

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly TextureUploader _textures;
    private readonly Texture2D _white;
    private readonly FontLibrary _fonts;
    private readonly BasicEffect _effect;
    private readonly List<UiDrawItem> _items = new();
    private readonly UiMesh _mesh = new();
    /// <summary>
    /// Scratch arrays only grow; entries past the current item's counts are leftovers, so the draw
    /// call has to be given the counts, not the array lengths.
    /// </summary>
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[64];
    private int[] _indices = new int[96];

    public UiDrawer(GraphicsDevice device, SpriteBatch batch, TextureUploader textures, Texture2D white, FontLibrary fonts)
    {
        _device = device;
        _batch = batch;
        _textures = textures;
        _white = white;
        _fonts = fonts;
        // Texture and vertex colour are multiplied, so a mesh on the white texture shows its plain
        // vertex colours.
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public void Draw()
    {
        UiDrawList.Collect(_items);
        if (_items.Count == 0)
            return;
        var pp = _device.PresentationParameters;
        // The cameras drawn before leave their own viewport on the device; without this reset the
        // UI would be squeezed into the last one.
        _device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        // Maps (0, 0) to the top-left pixel with y down. View and world stay identity because the
        // vertices arrive already in screen pixels.
        _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, pp.BackBufferWidth, pp.BackBufferHeight, 0, 0, 1);
        _effect.View = XnaMatrix.Identity;
        _effect.World = XnaMatrix.Identity;
        foreach (var item in _items)
        {
            // An item whose mask is empty is skipped; it must not fall through and draw with the
            // previous item's scissor rectangle.
            if (item.Clipped && !SetScissor(item.ClipRect, pp.BackBufferHeight))
                continue;
            if (item.Graphic is Label label)
                DrawLabel(label, item);
            else
                DrawMesh(item);
        }
    }

    /// <summary>
    /// Releases only what this class created; the batch, white texture and fonts were handed in and
    /// belong to the caller.
    /// </summary>
    public void Dispose()
    {
        _effect.Dispose();
        _clipped.Dispose();
        _unclipped.Dispose();
    }

    private bool SetScissor(Rect clip, int screenHeight)
    {
        // The mask's upper edge becomes the rectangle's top: with a 720 pixel high screen and YMax
        // 700, y is 20.
        var r = new XnaRectangle((int)MathF.Floor(clip.X), (int)MathF.Floor(screenHeight - clip.YMax), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        if (r.Width <= 0 || r.Height <= 0)
            return false;
        _device.ScissorRectangle = r;
        return true;
    }

    private void DrawMesh(UiDrawItem item)
    {
        var graphic = item.Graphic;
        graphic.BuildMesh(_mesh);
        var count = _mesh.Vertices.Count;
        if (count == 0 || _mesh.Indices.Count == 0)
            return;
        // The check has to come before the upload, as Get throws for a released texture; without a
        // drawable sprite the mesh is filled with white times its vertex colours.
        var sprite = graphic is Image image && TextureUploader.IsDrawable(image.Sprite) ? image.Sprite : null;
        var texture = sprite is null ? _white : _textures.Get(sprite.Texture);
        // Doubling keeps reallocations rare: 100 vertices turn 64 into 128, while 300 get exactly
        // 300. Old contents need no copy since the loops below overwrite them.
        if (_vertices.Length < count)
            _vertices = new VertexPositionColorTexture[Math.Max(count, _vertices.Length * 2)];
        if (_indices.Length < _mesh.Indices.Count)
            _indices = new int[Math.Max(_mesh.Indices.Count, _indices.Length * 2)];

        var toWorld = graphic.Transform.LocalToWorld;
        var height = _device.PresentationParameters.BackBufferHeight;
        for (var i = 0; i < count; i++)
        {
            var v = _mesh.Vertices[i];
            var screen = UiGeometry.WorldToScreenPoint(item.Camera, Vector3.Transform(new Vector3(v.Position, 0), toWorld));
            _vertices[i] = new VertexPositionColorTexture(new XnaVector3(screen.X, height - screen.Y, 0),
                DesktopRenderer.ToXna(v.Color), TextureCoordinate(sprite, v.Uv));
        }
        for (var i = 0; i < _mesh.Indices.Count; i++)
            _indices[i] = _mesh.Indices[i];

        // Set again for each mesh, because a label drawn in between leaves the sprite batch's
        // states on the device.
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = item.Clipped ? _clipped : _unclipped;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _effect.Texture = texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, count, _indices, 0, _mesh.Indices.Count / 3);
        }
    }

    /// <summary>A mesh coordinate across the sprite (origin bottom-left) as a coordinate in its texture (origin top-left).</summary>
    private static XnaVector2 TextureCoordinate(Assets.Sprite? sprite, Vector2 uv)
    {
        if (sprite is null)
            return new XnaVector2(uv.X, 1 - uv.Y);
        var r = sprite.Rect;
        // A sprite at x 32, y 0, sized 32 by 32 in a 128 by 64 texture maps uv (0.5, 1) to (48 /
        // 128, 0 / 64) = (0.375, 0).
        return new XnaVector2((r.X + uv.X * r.Width) / sprite.Texture.Width, (r.Y + (1 - uv.Y) * r.Height) / sprite.Texture.Height);
    }

    private void DrawLabel(Label label, UiDrawItem item)
    {
        var layout = label.Layout;
        var toWorld = label.Transform.LocalToWorld;
        var origin = UiGeometry.WorldToScreenPoint(item.Camera, Vector3.Transform(Vector3.Zero, toWorld));
        var unit = UiGeometry.WorldToScreenPoint(item.Camera, Vector3.Transform(Vector3.UnitY, toWorld));
        // Measured by projecting one local unit, so transform scale and camera zoom both count: at
        // 2 pixels per unit, font size 16 is fetched at 32 pixels and drawn unscaled.
        var pixelsPerUnit = Vector2.Distance(origin, unit);
        // A label scaled to nothing must stop here, since GetFont raises sizes below 1 to 1 and
        // text would still appear.
        if (pixelsPerUnit <= 0 || layout.Lines.Count == 0)
            return;
        var font = _fonts.GetFont(label.Font, label.FontSize * pixelsPerUnit);
        var height = _device.PresentationParameters.BackBufferHeight;
        // One batch per label: a deferred batch draws at End, so the text lands before the next
        // item is painted or moves the scissor rectangle.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
            item.Clipped ? _clipped : _unclipped);
        foreach (var line in layout.Lines)
        {
            foreach (var run in line.Runs)
            {
                var screen = UiGeometry.WorldToScreenPoint(item.Camera, Vector3.Transform(new Vector3(run.Position, 0), toWorld));
                _batch.DrawString(font, run.Text, new XnaVector2(screen.X, height - screen.Y), DesktopRenderer.ToXna(run.Color * label.Tint));
            }
        }
        _batch.End();
    }
}
