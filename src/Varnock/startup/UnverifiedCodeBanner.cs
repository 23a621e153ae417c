using System.Numerics;
using Lantern;
using Lantern.Platform;
using Lantern.UI;

namespace Varnock.Core;

/// <summary>
/// The strip across the top of the window that says the hot code runs unverified (a development
/// setting). Built in code on a top-most canvas that survives scene loads; shown once per process.
/// </summary>
public static class UnverifiedCodeBanner
{
    /// <summary>The text shown to whoever runs such a build.</summary>
    public const string Text = "开发设置：热更代码未经签名校验，请勿用于发布";

    /// <summary>Drawn above the game's canvases and below the engine's own dialogs.</summary>
    public const int SortingOrder = 29000;

    private static readonly Color Warning = new(0.78f, 0.16f, 0.12f, 0.92f);
    private static readonly Color Ink = new(1f, 0.96f, 0.88f);

    private static SceneObject? _root;

    /// <summary>The banner's top object while it is shown, else null.</summary>
    public static SceneObject? Root => EngineObject.IsAlive(_root) ? _root : null;

    /// <summary>Shows the banner unless it is already shown.</summary>
    public static void Show()
    {
        if (Root is not null)
            return;
        _root = DialogKit.NewCanvas("Unverified Code Banner", SortingOrder);

        var strip = new SceneObject("Strip");
        strip.Transform.SetParent(_root.Transform, false);
        var rect = strip.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, 44);
        rect.AnchoredPosition = Vector2.Zero;
        var background = strip.AddComponent<Image>();
        background.Color = Warning;
        background.RaycastTarget = false;

        var text = new SceneObject("Text");
        text.Transform.SetParent(strip.Transform, false);
        var textRect = text.AddComponent<RectTransform>();
        textRect.SetAnchors(Vector2.Zero, Vector2.One);
        textRect.Pivot = new Vector2(0.5f, 0.5f);
        textRect.SizeDelta = new Vector2(-24, 0);
        textRect.AnchoredPosition = Vector2.Zero;
        var label = text.AddComponent<Label>();
        label.Text = Text;
        label.FontSize = 20;
        label.Color = Ink;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
    }
}
