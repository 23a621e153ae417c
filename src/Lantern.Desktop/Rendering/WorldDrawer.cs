/*
 * Turns the renderers that RenderQueue lists for one camera into sprite batch quads. Draw opens a
 * single deferred batch, converts each position to pixels inside the camera's rectangle and picks
 * the drawing by renderer type; DrawParticles adds its quads to that same open batch. Deferred
 * mode keeps call order, so queue order is paint order. The caller sets the device's viewport to
 * the camera's before calling Draw, because positions are relative to it.
 */
using System.Numerics;
using Lantern.Particles;
using Lantern.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lantern.Desktop.Rendering;

/// <summary>
/// Draws a camera's world renderers with a sprite batch in the camera's viewport. World y points up
/// and screen y down, so rotations turn the other way and pivots are measured from the top.
/// </summary>
internal sealed class WorldDrawer(SpriteBatch batch, TextureUploader textures, Texture2D white)
{
    private readonly List<Renderer> _queue = new();

    public void Draw(Camera camera)
    {
        var queue = _queue;
        RenderQueue.For(camera, queue);
        if (queue.Count == 0)
            return;
        var pixelsPerUnit = 1f / camera.UnitsPerPixel;
        var px = camera.PixelRect;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var r in queue)
        {
            var screen = camera.WorldToScreenPoint(r.Transform.Position);
            // With a rectangle starting at x 100 and YMax 400, screen point (150, 350) becomes
            // (50, 50) in the viewport.
            var position = new XnaVector2(screen.X - px.X, px.YMax - screen.Y);
            var rotation = -r.Transform.EulerAngles.Z * MathF.PI / 180f;
            var scale = r.Transform.LossyScale;
            switch (r)
            {
                // A sprite renderer whose sprite is missing or released matches no case and draws
                // nothing.
                case SpriteRenderer { Sprite: { } sprite } s when TextureUploader.IsDrawable(sprite):
                {
                    var rect = sprite.Rect;
                    var source = new XnaRectangle((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
                    // Origin is in source pixels, before scaling: pivot (0.5, 0) of a 32 by 64
                    // sprite gives (16, 64), its bottom centre.
                    var origin = new XnaVector2(sprite.Pivot.X * rect.Width, (1 - sprite.Pivot.Y) * rect.Height);
                    // Screen pixels per texture pixel: 100 per world unit over 50 sprite pixels
                    // per unit draws at twice the size.
                    var k = pixelsPerUnit / sprite.PixelsPerUnit;
                    var effects = (s.FlipX ? SpriteEffects.FlipHorizontally : 0) | (s.FlipY ? SpriteEffects.FlipVertically : 0);
                    // A flip mirrors the image inside its quad but leaves the origin, so the
                    // origin is mirrored too (8 of 32 becomes 24) to keep the pivot on the same
                    // image point.
                    if (effects.HasFlag(SpriteEffects.FlipHorizontally))
                        origin.X = rect.Width - origin.X;
                    if (effects.HasFlag(SpriteEffects.FlipVertically))
                        origin.Y = rect.Height - origin.Y;
                    batch.Draw(textures.Get(sprite.Texture), position, source, DesktopRenderer.ToXna(s.Color), rotation, origin,
                        new XnaVector2(scale.X * k, scale.Y * k), effects, 0);
                    break;
                }
                case ParticleSystem p:
                    DrawParticles(camera, p, px, pixelsPerUnit);
                    break;
                case QuadRenderer q:
                {
                    // The white texture is one pixel, so the pivot fraction serves as the origin
                    // and the scale is the size in pixels: 2 units at scale 1.5 and 100 pixels per
                    // unit give 300.
                    var origin = new XnaVector2(q.Pivot.X, 1 - q.Pivot.Y);
                    var size = q.Size * new Vector2(scale.X, scale.Y) * pixelsPerUnit;
                    batch.Draw(white, position, null, DesktopRenderer.ToXna(q.FillColor), rotation, origin,
                        new XnaVector2(size.X, size.Y), SpriteEffects.None, 0);
                    break;
                }
            }
        }
        batch.End();
    }

    /// <summary>Each particle is its system's sprite (a white square without one) of its size and colour.</summary>
    private void DrawParticles(Camera camera, ParticleSystem system, Rect px, float pixelsPerUnit)
    {
        var sprite = TextureUploader.IsDrawable(system.Sprite) ? system.Sprite : null;
        var texture = sprite is null ? white : textures.Get(sprite.Texture);
        XnaRectangle? source = sprite is null ? null : new XnaRectangle((int)sprite.Rect.X, (int)sprite.Rect.Y, (int)sprite.Rect.Width, (int)sprite.Rect.Height);
        // One by one matches the white pixel, so the division below also holds without a sprite.
        var sourceSize = sprite is null ? Vector2.One : sprite.Rect.Size;
        var origin = new XnaVector2(sourceSize.X / 2, sourceSize.Y / 2);
        foreach (ref readonly var particle in system.Particles)
        {
            var screen = camera.WorldToScreenPoint(system.WorldPosition(particle));
            // Size sets the width and the height keeps the sprite's proportions: size 0.5 at 100
            // pixels per unit draws a 25 by 50 source at 50 by 100.
            var scale = particle.Size * pixelsPerUnit / sourceSize.X;
            batch.Draw(texture, new XnaVector2(screen.X - px.X, px.YMax - screen.Y), source, DesktopRenderer.ToXna(particle.Color * system.Color),
                0, origin, new XnaVector2(scale, scale), SpriteEffects.None, 0);
        }
    }
}
