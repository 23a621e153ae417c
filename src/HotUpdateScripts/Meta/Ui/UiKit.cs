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
