using System.Numerics;
using Lantern.Assets;
using Lantern.Rendering;
using Lantern.UI;
using static Lantern.Desktop.Tests.ScreenshotPixels;

namespace Lantern.Desktop.Tests;

/// <summary>Draws a dimming guide overlay with a window over the demo scene in a real window and checks the screenshot.</summary>
[Collection(WindowTests.Name)]
public class GuideWindowScreenshotTests : IDisposable
{
    private const float Dim = 0.65f;
    private static readonly Color CellColor = new(0.3f, 0.8f, 0.35f);
    private static readonly Vector2 WindowCentre = DemoScene.SpriteCentre;
    private static readonly Vector2 WindowHalf = new(90, 90);

    private readonly string _shot = Path.Combine(Path.GetTempPath(), $"lantern-guide-{Guid.NewGuid():N}.png");

    public GuideWindowScreenshotTests() => Engine.Reset();

    public void Dispose()
    {
        Engine.Reset();
        File.Delete(_shot);
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void Everything_but_the_window_is_dimmed_and_a_coloured_cell_is_coloured_alone()
    {
        var options = new DesktopOptions { Title = "guide", ScreenshotPath = _shot, ScreenshotFrames = 20, TargetFrameRate = 0 };
        using (var host = new DesktopHost(options, () =>
               {
                   DemoScene.Build();
                   AddCells();
                   AddOverlay();
               }))
        {
            host.Run();
            Assert.Equal(0, host.ExitCode);
        }

        var image = Texture.FromImage("shot", File.ReadAllBytes(_shot));
        // Inside the window the scene shows as it is: the lantern and the background around it.
        AssertPixel(image, WindowCentre, DemoScene.SpriteColor);
        AssertPixel(image, WindowCentre - WindowHalf + new Vector2(4, 4), DemoScene.Background);
        AssertPixel(image, WindowCentre + WindowHalf - new Vector2(4, 4), DemoScene.Background);
        // Outside it, world and UI alike are dimmed, right up to the window's edges.
        var dimmed = 1 - Dim;
        AssertPixel(image, DemoScene.QuadCentre, DemoScene.QuadColor * Gray(dimmed));
        AssertPixel(image, new Vector2(30, 710), DemoScene.PanelColor * Gray(dimmed));
        AssertPixel(image, WindowCentre - WindowHalf - new Vector2(4, 0), DemoScene.Background * Gray(dimmed));
        AssertPixel(image, WindowCentre + new Vector2(0, WindowHalf.Y + 4), DemoScene.Background * Gray(dimmed));
        // The blocked cell has its own colour; the cells sharing its material keep theirs.
        AssertPixel(image, new Vector2(190, 350), CellColor * Gray(dimmed));
        AssertPixel(image, new Vector2(270, 350), Color.Red * Gray(dimmed));
        AssertPixel(image, new Vector2(350, 350), CellColor * Gray(dimmed));
        var window = Rect.FromMinMax(WindowCentre - WindowHalf, WindowCentre + WindowHalf);
        Assert.Equal(0, CountPixels(image, new Rect(window.X - 6, window.Y, 4, window.Height), c => c.R > 0.1f));
    }

    private static Color Gray(float k) => new(k, k, k);

    /// <summary>Three map-like cells sharing one material; the middle one is coloured through its own copy.</summary>
    private static void AddCells()
    {
        var shared = new Material("cell", Shader.Find("Unlit/Color")) { Color = CellColor };
        QuadRenderer? middle = null;
        foreach (var x in new[] { -0.8f, 0f, 0.8f })
        {
            var cell = new SceneObject($"Cell {x}").AddComponent<QuadRenderer>();
            cell.Material = shared;
            cell.Size = new Vector2(0.6f, 0.6f);
            cell.Transform.Position = new Vector3(x, -1.3f, 0);
            if (x == 0)
                middle = cell;
        }
        middle!.OwnMaterial.Color = Color.Red;
    }

    /// <summary>A full-screen overlay on the demo canvas with its window around the lantern (canvas origin: the screen centre).</summary>
    private static void AddOverlay()
    {
        var obj = new SceneObject("Guide overlay");
        obj.Transform.SetParent(SceneObject.Find("Canvas")!.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        var overlay = obj.AddComponent<Image>();
        overlay.Color = new Color(0, 0, 0, Dim);
        overlay.Material = new Material("guide", Shader.Find(GuideWindowEffect.EffectName));
        overlay.Material.SetFloat(GuideWindowEffect.SliderXId, WindowHalf.X);
        overlay.Material.SetFloat(GuideWindowEffect.SliderYId, WindowHalf.Y);
        var centre = WindowCentre - new Vector2(Screen.Width, Screen.Height) / 2;
        overlay.Material.SetVector(GuideWindowEffect.CenterId, new Vector4(centre, 0, 0));
    }
}
