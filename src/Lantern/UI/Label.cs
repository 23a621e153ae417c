using System.Numerics;
using Lantern.Assets;
using Lantern.Serialization;

namespace Lantern.UI;

/// <summary>
/// Text drawn in its rectangle: font, size, colour (colour tags override it per run), alignment,
/// wrapping and line spacing. The renderer draws <see cref="Layout"/>'s runs, multiplying their colours
/// by <see cref="Graphic.Tint"/>; the layout is rebuilt only when something it depends on changed.
/// </summary>
public sealed class Label : Graphic
{
    [Serialized] private string _text = string.Empty;
    private TextLayout? _layout;
    private LayoutKey _key;

    /// <summary>The text, with colour tags when <see cref="RichText"/> is set; null becomes empty.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>The font; null uses the host's default font.</summary>
    public Font? Font;

    public int FontSize = 14;

    public TextAnchor Alignment = TextAnchor.UpperLeft;

    /// <summary>Break lines that are wider than the rectangle.</summary>
    public bool Wrap = true;

    /// <summary>Read colour tags; when false they are shown as typed.</summary>
    public bool RichText = true;

    public float LineSpacing = 1f;

    /// <summary>The current text laid out in the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var key = new LayoutKey(_text, Settings, RectTransform.Rect, TextLayout.Measurer);
            if (_layout is null || key != _key)
            {
                _layout = TextLayout.Build(key.Text, key.Settings, key.Area, key.Measurer);
                _key = key;
            }
            return _layout;
        }
    }

    /// <summary>The width the text needs on unbroken lines.</summary>
    public float PreferredWidth => TextLayout.Build(_text, Settings with { Wrap = false }, RectTransform.Rect, TextLayout.Measurer).Size.X;

    /// <summary>The height the text needs at the current width.</summary>
    public float PreferredHeight => Layout.Size.Y;

    public Vector2 PreferredSize => new(PreferredWidth, PreferredHeight);

    private TextSettings Settings => new(Font, FontSize, Color, Alignment, Wrap, RichText, LineSpacing);

    private readonly record struct LayoutKey(string Text, TextSettings Settings, Rect Area, ITextMeasurer Measurer);
}
