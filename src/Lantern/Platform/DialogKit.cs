using System.Numerics;
using Lantern.Assets;
using Lantern.UI;
using Lantern.UI.EventSystems;

namespace Lantern.Platform;

/// <summary>
/// Builds the platform's own modal windows in code, in the game's card look: a top-most canvas whose
/// dimmed backdrop blocks the game, a gold-bordered night-blue card, ink text, red main and slate
/// second buttons, rounded text boxes. Sizes are in pixels of the reference screen (<see cref="ReferenceScreen"/>).
/// </summary>
public static class DialogKit
{
    public static readonly Color Backdrop = new(0f, 0f, 0.05f, 0.6f);
    public static readonly Color Gold = new(0.95f, 0.7f, 0.24f);
    public static readonly Color Night = new(0.1f, 0.09f, 0.25f);
    public static readonly Color Ink = new(1f, 0.95f, 0.82f);
    public static readonly Color Red = new(0.91f, 0.27f, 0.17f);
    public static readonly Color Slate = new(0.23f, 0.21f, 0.44f);
    public static readonly Color Field = new(0.05f, 0.05f, 0.14f);
    public static readonly Color Hint = new(0.62f, 0.6f, 0.78f);
    public static readonly Color Warning = new(1f, 0.55f, 0.45f);
    private const int Corner = 22;

    private static Sprite? _rounded;

    /// <summary>
    /// A new window root: its own canvas at <paramref name="sortingOrder"/> with the dimmed backdrop that
    /// takes every click, kept across scene loads, with an event system when the scene has none.
    /// </summary>
    public static SceneObject NewOverlay(string name, int sortingOrder)
    {
        var root = NewCanvas(name, sortingOrder);
        root.AddComponent<Image>().Color = Backdrop;
        if (EventSystem.Current is null)
            new SceneObject("EventSystem").AddComponent<EventSystem>().Transform.SetParent(root.Transform, false);
        return root;
    }

    /// <summary>
    /// A canvas root kept across scene loads, at <paramref name="sortingOrder"/>, scaled by the engine's
    /// screen policy like every canvas of ours: the reference screen stays whole, the canvas grows with the window.
    /// </summary>
    public static SceneObject NewCanvas(string name, int sortingOrder)
    {
        var root = new SceneObject(name);
        SceneObject.KeepAlive(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        root.AddComponent<CanvasScaler>();
        // The canvas's rectangle must exist before anything is placed in it.
        _ = canvas.RectTransform;
        return root;
    }

    /// <summary>The bordered card of <paramref name="size"/> in the middle of <paramref name="root"/>; returns the inner card.</summary>
    public static Image Card(SceneObject root, Vector2 size)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var border = Rounded(Rect(root.Transform, "Card Border", centre, centre, Vector2.Zero, size), Gold);
        return Rounded(Rect(border.Transform, "Card", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-8, -8)), Night);
    }

    /// <summary>A heading at the top of <paramref name="card"/>.</summary>
    public static Label Title(Component card, string text) =>
        Text(Rect(card.Transform, "Title", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(380, 56)), text, 34, Gold);

    /// <summary>A rectangle under <paramref name="parent"/> with the given anchors, centred pivot, position and size.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchors(anchorMin, anchorMax);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle anchored at the top centre of <paramref name="parent"/>, <paramref name="top"/> pixels down to its middle.</summary>
    public static RectTransform FromTop(Component parent, string name, float top, Vector2 size) =>
        Rect(parent.Transform, name, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -top), size);

    public static Image Rounded(RectTransform rect, Color color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = RoundedSprite();
        image.Type = ImageType.Sliced;
        image.SliceBorder = new Vector4(Corner);
        return image;
    }

    /// <summary>A centred, wrapping label that lets clicks through.</summary>
    public static Label Text(RectTransform rect, string text, int size, Color color)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded button at <paramref name="rect"/> labelled <paramref name="text"/>.</summary>
    public static Button Button(RectTransform rect, Color color, string text)
    {
        var image = Rounded(rect, color);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Text(Rect(rect.Transform, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), text, 30, Ink);
        return button;
    }

    /// <summary>A rounded one-line text box at <paramref name="rect"/> showing <paramref name="placeholder"/> while empty.</summary>
    public static InputField TextBox(RectTransform rect, string placeholder, InputContentType contentType, int characterLimit)
    {
        var image = Rounded(rect, Field);
        var field = rect.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = image;
        field.ContentType = contentType;
        field.CharacterLimit = characterLimit;
        var inner = new Vector2(-36, -12);
        var hint = Text(Rect(rect.Transform, "Placeholder", Vector2.Zero, Vector2.One, Vector2.Zero, inner), placeholder, 26, Hint);
        hint.Alignment = TextAnchor.MiddleLeft;
        var shown = Text(Rect(rect.Transform, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, inner), "", 26, Ink);
        shown.Alignment = TextAnchor.MiddleLeft;
        field.Placeholder = hint;
        field.TextLabel = shown;
        return field;
    }

    // A white rounded square with soft edges, tinted by each image; the engine has no content of its own to load one from.
    private static Sprite RoundedSprite()
    {
        if (_rounded is { IsDestroyed: false })
            return _rounded;
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var cx = Math.Clamp(x + 0.5f, Corner, size - Corner);
                var cy = Math.Clamp(y + 0.5f, Corner, size - Corner);
                var inside = Corner - MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(Math.Clamp(inside + 0.5f, 0f, 1f) * 255);
            }
        }
        return _rounded = Sprite.FromTexture(new Texture("Rounded Panel", size, size, pixels));
    }
}
