using Lantern.Desktop.Text;
using Lantern.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Lantern.Desktop.Rendering;

/// <summary>
/// Draws the engine's frame in its render phase. Per frame:
/// <list type="number">
/// <item>the whole back buffer is cleared to black;</item>
/// <item>each enabled camera, by ascending depth, clears its viewport (solid colour) and draws the world renderers it sees;</item>
/// <item>UI canvases are drawn over the world;</item>
/// <item>the glyph caches of fonts released since the last frame are dropped.</item>
/// </list>
/// </summary>
public sealed class DesktopRenderer : EngineSystem, IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly Texture2D _white;
    private readonly WorldDrawer _world;
    private readonly UiDrawer _ui;
    private readonly FontLibrary _fonts;

    public DesktopRenderer(GraphicsDevice device, FontLibrary fonts)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _white = new Texture2D(device, 1, 1);
        _white.SetData([XnaColor.White]);
        Textures = new TextureUploader(device);
        _world = new WorldDrawer(_batch, Textures, _white);
        _ui = new UiDrawer(device, _batch, Textures, _white, fonts);
        _fonts = fonts;
    }

    /// <summary>Uploads engine textures on first use.</summary>
    public TextureUploader Textures { get; }

    public override int Order => 1000;

    public GraphicsDevice Device => _device;

    /// <summary>A picture of the back buffer's size to draw the frames into instead of the window; null draws into the window.</summary>
    public RenderTarget2D? Target { get; set; }

    protected override void Render()
    {
        _device.SetRenderTarget(Target);
        _device.Viewport = new Viewport(0, 0, _device.PresentationParameters.BackBufferWidth, _device.PresentationParameters.BackBufferHeight);
        _device.Clear(XnaColor.Black);
        foreach (var camera in Camera.AllCameras)
        {
            _device.Viewport = ViewportOf(camera);
            if (camera.ClearMode == CameraClearMode.SolidColor)
                _device.Clear(ToXna(camera.BackgroundColor));
            _world.Draw(camera);
        }
        _ui.Draw();
        if (Target is not null)
            _device.SetRenderTarget(null);
        _fonts.Sweep();
    }

    public void Dispose()
    {
        _ui.Dispose();
        _batch.Dispose();
        _white.Dispose();
        Target?.Dispose();
    }

    /// <summary>A camera's pixel rectangle in MonoGame's top-left origin.</summary>
    internal Viewport ViewportOf(Camera camera)
    {
        var px = camera.PixelRect;
        var height = _device.PresentationParameters.BackBufferHeight;
        var r = new XnaRectangle((int)MathF.Round(px.X), (int)MathF.Round(height - px.YMax), (int)MathF.Round(px.Width), (int)MathF.Round(px.Height));
        return new Viewport(r);
    }

    /// <summary>A straight-alpha engine colour as the premultiplied colour the blend expects.</summary>
    internal static XnaColor ToXna(Color c)
    {
        var (r, g, b, a) = (c with { R = c.R * c.A, G = c.G * c.A, B = c.B * c.A }).ToBytes();
        return new XnaColor(r, g, b, a);
    }
}
