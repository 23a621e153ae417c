using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Lantern.Desktop.Rendering;

/// <summary>Saves what the window shows as a PNG file.</summary>
public static class Screenshot
{
    /// <summary>Reads the back buffer (call after the frame was drawn, before it is presented) and writes it as PNG.</summary>
    public static void SaveBackBuffer(GraphicsDevice device, string path)
    {
        var pp = device.PresentationParameters;
        var pixels = new XnaColor[pp.BackBufferWidth * pp.BackBufferHeight];
        device.GetBackBufferData(pixels);
        Write(device, pixels, pp.BackBufferWidth, pp.BackBufferHeight, path);
    }

    /// <summary>Writes what was drawn into <paramref name="target"/> as PNG.</summary>
    public static void SaveTarget(RenderTarget2D target, string path)
    {
        var pixels = new XnaColor[target.Width * target.Height];
        target.GetData(pixels);
        Write(target.GraphicsDevice, pixels, target.Width, target.Height, path);
    }

    private static void Write(GraphicsDevice device, XnaColor[] pixels, int width, int height, string path)
    {
        for (var i = 0; i < pixels.Length; i++)
            pixels[i].A = 255;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        using var texture = new Texture2D(device, width, height);
        texture.SetData(pixels);
        using var file = File.Create(path);
        texture.SaveAsPng(file, width, height);
    }
}
