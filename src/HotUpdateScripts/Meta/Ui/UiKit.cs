using System.Numerics;
using Lantern;
using Lantern.Platform;
using Lantern.UI;
using Varnock.Core;

namespace HotUpdateScripts.Meta.Ui;

/// <summary>
/// The meta screens' pieces on top of the platform's <see cref="DialogKit"/> (its card look, its
/// colours), with texts from the localisation table that follow language changes. Sizes are in pixels
/// of the 540 × 960 reference screen.
/// </summary>
public static class UiKit
{
    public static readonly Color Green = new(0.3f, 0.72f, 0.38f);
    public static readonly Color Off = new(0.36f, 0.35f, 0.5f);

    /// <summary>Text on the wooden panels' paper.</summary>
    public static readonly Color WoodInk = new(0.36f, 0.21f, 0.09f);

    /// <summary>Second lines on the paper.</summary>
    public static readonly Color WoodHint = new(0.55f, 0.42f, 0.3f);

    /// <summary>The second buttons on the paper, and switches that are off.</summary>
    public static readonly Color Wood = new(0.6f, 0.4f, 0.22f);

    // A red dot drawn without its picture.
    private static readonly Color DotRed = new(0.93f, 0.13f, 0.16f);

    /// <summary>A picture of <paramref name="sprite"/> filling <paramref name="rect"/>, or a rounded shape of <paramref name="fallback"/> without one.</summary>
    public static Image Picture(RectTransform rect, Lantern.Assets.Sprite? sprite, Color fallback)
    {
        if (sprite is null)
            return DialogKit.Rounded(rect, fallback);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// A panel of <paramref name="size"/> in the middle of <paramref name="root"/>: the wooden frame around
    /// its paper (nine-sliced), or the platform's card without the picture. Its children go inside.
    /// </summary>
    public static Image WoodPanel(SceneObject root, MetaArt art, Vector2 size)
    {
        if (art.Panel is null)
            return DialogKit.Card(root, size);
        var rect = DialogKit.Rect(root.Transform, "Card Border", Centre, Centre, Vector2.Zero, size);
        var panel = rect.SceneObject.AddComponent<Image>();
        panel.Sprite = art.Panel;
        panel.Type = ImageType.Sliced;
        panel.SliceBorder = new Vector4(MetaArt.PanelBorder);
        return panel;
    }

    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A rectangle anchored and pivoted at <paramref name="anchor"/> of <paramref name="parent"/>.</summary>
    public static RectTransform At(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = DialogKit.Rect(parent.Transform, name, anchor, anchor, position, size);
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A label of <paramref name="size"/> pixels showing the text of <paramref name="key"/>, refreshed after each language change.</summary>
    public static Label Localized(RectTransform rect, string key, int size, Color color)
    {
        var label = DialogKit.Text(rect, "", size, color);
        Localize(label, key);
        return label;
    }

    /// <summary>Makes <paramref name="label"/> show the text of <paramref name="key"/> now and after each language change.</summary>
    public static void Localize(Label label, string key)
    {
        label.Text = Localization.GetString(key);
        label.SceneObject.AddComponent<LocalizedText>().key = key;
    }

    /// <summary>A rounded button whose label is the text of <paramref name="key"/>.</summary>
    public static Button Button(RectTransform rect, Color color, string key, Action onClick)
    {
        var button = DialogKit.Button(rect, color, "");
        Localize(LabelOf(button), key);
        button.Clicked.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A red dot of <paramref name="size"/> pixels at <paramref name="holder"/>'s top right corner, moved out by
    /// <paramref name="offset"/>, lit while the red-dot key <paramref name="key"/> is.
    /// </summary>
    public static GamePlay.RedDot.RedDotNodeMsg RedDot(Component holder, Lantern.Assets.Sprite? picture, string key, Vector2 offset, float size)
    {
        var dot = Picture(At(holder, "Red Dot", new Vector2(1, 1), offset, new Vector2(size, size)), picture, DotRed);
        dot.RaycastTarget = false;
        var node = holder.SceneObject.AddComponent<GamePlay.RedDot.RedDotNodeMsg>();
        node.mainKey = key;
        node.icon = dot;
        return node;
    }

    /// <summary>The label of a button made by <see cref="DialogKit.Button"/>.</summary>
    public static Label LabelOf(Button button) => button.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!;

    /// <summary>A full-screen layer of <paramref name="root"/> that dims the game and takes every press.</summary>
    public static Image Backdrop(SceneObject root)
    {
        var image = DialogKit.Rect(root.Transform, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Image>();
        image.Color = DialogKit.Backdrop;
        return image;
    }

    /// <summary>The text of <paramref name="key"/> with "{0}" replaced by <paramref name="value"/>.</summary>
    public static string Format(string key, object value) =>
        Localization.GetString(key).Replace("{0}", Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
