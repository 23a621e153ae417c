using System.Numerics;
using Lantern.Assets;
using Lantern.Desktop.Input;
using static Lantern.Desktop.Tests.ScreenshotPixels;

namespace Lantern.Desktop.Tests;

/// <summary>Opens a real window on the demo scene, saves a screenshot and checks what it shows.</summary>
[Collection(WindowTests.Name)]
public class WindowSmokeTests : IDisposable
{
    private readonly string _shot = Path.Combine(Path.GetTempPath(), $"lantern-smoke-{Guid.NewGuid():N}.png");

    public WindowSmokeTests()
    {
        Engine.Reset();
    }

    public void Dispose()
    {
        Engine.Reset();
        File.Delete(_shot);
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void The_demo_scene_shows_its_sprite_quad_panel_text_and_background()
    {
        var options = new DesktopOptions { Title = "smoke", ScreenshotPath = _shot, ScreenshotFrames = 30, TargetFrameRate = 0 };
        Texture? released = null;
        using (var host = new DesktopHost(options, () =>
               {
                   DemoScene.Build();
                   released = AddSpritesOfAReleasedTexture(new Vector2(0, 1.2f));
               }))
        {
            host.Run();
            Assert.Equal(0, host.ExitCode);
        }

        var image = Texture.FromImage("shot", File.ReadAllBytes(_shot));
        Assert.Equal((540, 960), (image.Width, image.Height));
        AssertPixel(image, DemoScene.SpriteCentre, DemoScene.SpriteColor);
        AssertPixel(image, DemoScene.QuadCentre, DemoScene.QuadColor);
        AssertPixel(image, new Vector2(270, 100), DemoScene.Background);
        AssertPixel(image, new Vector2(270, 600), DemoScene.Background);
        Assert.Null(released!.DeviceData); // a released texture is neither drawn nor uploaded again
        AssertPixel(image, new Vector2(30, 710), DemoScene.PanelColor);

        // Text: white glyphs in the title band, and the colour-tagged word in yellow in the subtitle band.
        var panel = DemoScene.PanelRect;
        Assert.True(CountPixels(image, new Rect(panel.X, panel.Y + 120, panel.Width, 80), c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) > 300,
            "no white title text");
        Assert.True(CountPixels(image, new Rect(panel.X, panel.Y + 30, panel.Width, 70), c => c.R > 0.9f && c.G > 0.7f && c.B < 0.4f) > 50,
            "no yellow colour-tagged word");
        Assert.True(CountPixels(image, new Rect(panel.X + panel.Width / 2, panel.Y + 30, panel.Width / 2, 70), c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) > 100,
            "no Chinese text in the right half of the subtitle");
    }

    /// <summary>A sprite renderer (at a world point that shows the background) and a UI image whose texture is released.</summary>
    private static Texture AddSpritesOfAReleasedTexture(Vector2 world)
    {
        var texture = DemoScene.Disc("released", 64, Color.White);
        var sprite = Sprite.FromTexture(texture);
        var renderer = new SceneObject("Released sprite").AddComponent<Lantern.Rendering.SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Transform.Position = new Vector3(world, 0);
        var image = new SceneObject("Released image");
        image.Transform.SetParent(SceneObject.Find("Canvas")!.Transform, false);
        image.AddComponent<Lantern.UI.Image>().Sprite = sprite;
        EngineObject.DestroyImmediate(texture);
        return texture;
    }
}
