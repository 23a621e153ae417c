using System.Numerics;
using Lantern.Assets;
using Lantern.Particles;
using Lantern.Rendering;
using Lantern.UI;

namespace Lantern.Desktop;

/// <summary>
/// A small built-in scene that shows what the window can draw: a sprite (an orange lantern disc) on
/// the left, a teal quad on the right, and a canvas panel at the top with Latin and Chinese text,
/// one word coloured by a colour tag; sparks rise from a particle system near the bottom.
/// </summary>
public static class DemoScene
{
    /// <summary>Screen-space checkpoints (bottom-left origin) that the smoke test samples.</summary>
    public static readonly Vector2 SpriteCentre = new(135, 480);
    public static readonly Vector2 QuadCentre = new(405, 480);
    public static readonly Color SpriteColor = new(1f, 0.55f, 0.1f);
    public static readonly Color QuadColor = new(0.1f, 0.7f, 0.6f);
    public static readonly Color Background = new(0.08f, 0.08f, 0.12f);
    public static readonly Color PanelColor = new(0.25f, 0.2f, 0.45f);

    /// <summary>The panel at the top of the screen, in screen pixels (bottom-left origin).</summary>
    public static readonly Rect PanelRect = new(20, 700, 500, 220);

    public const string Title = "Lantern 灯笼";
    public const string Subtitle = "Hello, <color=#ffd040>world</color>! 你好，世界！";

    /// <summary>Builds the scene for a 540x960 screen: a camera of 100 pixels per unit at the origin.</summary>
    public static void Build()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.OrthographicSize = 4.8f;
        camera.BackgroundColor = Background;

        var sprite = new SceneObject("Lantern").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.FromTexture(Disc("lantern", 128, SpriteColor), pixelsPerUnit: 100);
        sprite.Transform.Position = new Vector3(-1.35f, 0, 0);

        var quad = new SceneObject("Quad").AddComponent<QuadRenderer>();
        quad.Material = new Material("teal", Shader.Find("Unlit/Color")) { Color = QuadColor };
        quad.Size = new Vector2(1.2f, 1.2f);
        quad.Transform.Position = new Vector3(1.35f, 0, 0);
        quad.Transform.LocalEulerAngles = new Vector3(0, 0, 15);

        var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        sparks.Transform.Position = new Vector3(0, -3f, 0);
        sparks.Sprite = Sprite.FromTexture(Disc("spark", 16, Color.White), pixelsPerUnit: 100);
        sparks.StartColor = new Color(1f, 0.8f, 0.3f);
        sparks.ColorOverLifetime = [Color.White, Color.White.WithAlpha(0)];
        sparks.StartSpeed = 2f;
        sparks.StartSize = 0.12f;
        sparks.EmissionRate = 40;
        sparks.Gravity = new Vector2(0, -2f);
        sparks.RandomSeed = 7;

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var panel = Box(canvas, "Panel", PanelRect).SceneObject.AddComponent<Image>();
        panel.Color = PanelColor;
        Text(panel, "Title", new Rect(20, 120, 460, 80), Title, 56);
        Text(panel, "Subtitle", new Rect(20, 30, 460, 70), Subtitle, 32);
    }

    private static RectTransform Box(Component parent, string name, Rect rect)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = rect.Size;
        rt.AnchoredPosition = rect.Min;
        return rt;
    }

    private static void Text(Component parent, string name, Rect rect, string text, int size)
    {
        var label = Box(parent, name, rect).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
    }

    /// <summary>A filled disc with a soft edge on a transparent square texture.</summary>
    public static Texture Disc(string name, int size, Color color)
    {
        var pixels = new byte[size * size * 4];
        var (r, g, b, _) = color.ToBytes();
        var radius = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(radius));
                var alpha = Math.Clamp(radius - d, 0f, 1f);
                var i = (y * size + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, (byte)(alpha * 255));
            }
        }
        return new Texture(name, size, size, pixels);
    }
}
