using Lantern.Assets;

namespace Lantern.UI;

/// <summary>How a text is set: font, size, colour outside colour tags, alignment, wrapping, tags and line spacing.</summary>
public readonly record struct TextSettings(
    Font? Font,
    int FontSize,
    Color Color,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    bool Wrap = true,
    bool RichText = true,
    float LineSpacing = 1f);
