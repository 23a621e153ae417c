using System.Numerics;
using Lantern;
using Lantern.Assets;
using Lantern.UI;
using Varnock.Core;

namespace HotUpdateScripts.Teahouse.View;

/// <summary>Makes the teahouse's screen elements: rectangles, pictures, texts that follow the language, and round buttons.</summary>
public sealed class HudBuilder(Font? font)
{
    public static readonly Color Ink = new(1f, 0.95f, 0.84f);
    public static readonly Color Brown = new(0.33f, 0.18f, 0.09f);
    public static readonly Color Gold = new(1f, 0.8f, 0.3f);
    public static readonly Color Red = new(0.72f, 0.12f, 0.08f);

    /// <summary>The dark ribbon under a round button's caption.</summary>
    public static readonly Color Ribbon = new(0.25f, 0.12f, 0.06f, 0.9f);

    /// <summary>The side of a round button of the bottom row; six of them fit across the reference width.</summary>
    public const float RoundSize = 84;

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static Image Picture(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Rect(parent, name, anchor, position, size).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A wooden panel stretched to <paramref name="size"/>, its carved border kept.</summary>
    public static Image Panel(Transform parent, string name, Sprite? wood, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Picture(parent, name, wood, anchor, position, size);
        image.Type = ImageType.Sliced;
        image.SliceBorder = new Vector4(32);
        // The panel is drawn at double resolution: its 32-pixel border shows as 16 on screen.
        image.PixelsPerUnitMultiplier = 2;
        return image;
    }

    public Label Text(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, TextAnchor alignment, Color color)
    {
        var label = Rect(parent, name, anchor, position, size).SceneObject.AddComponent<Label>();
        label.Font = font;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A text showing <paramref name="key"/>'s line of the localisation table, now and after each language change.</summary>
    public Label Localized(Transform parent, string key, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color color)
    {
        var label = Text(parent, key, anchor, position, size, fontSize, TextAnchor.MiddleCenter, color);
        label.Text = Localization.GetString(key);
        label.SceneObject.AddComponent<LocalizedText>().key = key;
        return label;
    }

    /// <summary>A round wooden button with an icon and a caption under it.</summary>
    public Button RoundButton(Transform parent, string name, Sprite? round, Sprite? icon, Vector2 anchor, Vector2 position, Action clicked)
    {
        var back = Picture(parent, name, round, anchor, position, new Vector2(RoundSize, RoundSize));
        back.RaycastTarget = true;
        var button = back.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        button.Clicked.AddListener(clicked);
        Picture(back.Transform, "Icon", icon, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(50, 50));
        return button;
    }

    /// <summary>The caption of <paramref name="button"/>: a short text on a dark ribbon along its lower edge.</summary>
    public Label Caption(Button button, string key)
    {
        var ribbon = Picture(button.Transform, "Caption", null, new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(RoundSize, 28));
        ribbon.Color = Ribbon;
        return Localized(ribbon.Transform, key, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RoundSize, 28), 18, Ink);
    }
}
