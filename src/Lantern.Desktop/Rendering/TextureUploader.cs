using Lantern.Assets;
using Microsoft.Xna.Framework.Graphics;
using LanternTexture = Lantern.Assets.Texture;

namespace Lantern.Desktop.Rendering;

/// <summary>
/// Uploads engine textures to the GPU on first use, with premultiplied alpha (what the default blend
/// expects), and keeps the upload on the texture so it is released with its asset.
/// </summary>
public sealed class TextureUploader(GraphicsDevice device)
{
    /// <summary>True when the sprite can be drawn: it and its texture are still loaded.</summary>
    internal static bool IsDrawable(Sprite? sprite) => sprite is { IsDestroyed: false, Texture.IsDestroyed: false };

    /// <summary>The GPU texture for <paramref name="texture"/>, uploading it once.</summary>
    /// <exception cref="ObjectDisposedException">The texture was released; an upload now would never be freed.</exception>
    public Texture2D Get(LanternTexture texture)
    {
        ObjectDisposedException.ThrowIf(texture.IsDestroyed, texture);
        if (texture.DeviceData is Texture2D uploaded && !uploaded.IsDisposed)
            return uploaded;
        var gpu = new Texture2D(device, texture.Width, texture.Height);
        gpu.SetData(Premultiply(texture.Pixels));
        texture.DeviceData = gpu;
        return gpu;
    }

    /// <summary>RGBA bytes with colour channels multiplied by alpha.</summary>
    public static byte[] Premultiply(byte[] rgba)
    {
        var result = new byte[rgba.Length];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            result[i] = (byte)((rgba[i] * a + 127) / 255);
            result[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            result[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            result[i + 3] = a;
        }
        return result;
    }
}
