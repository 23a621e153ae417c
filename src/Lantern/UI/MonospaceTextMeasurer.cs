using System.Text;
using Lantern.Assets;

namespace Lantern.UI;

/// <summary>
/// Metrics without a font: every character is half the font size wide, East Asian wide characters the
/// full size, and lines are 1.2 × the font size apart. Used headless and until a host installs real metrics.
/// </summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    public static readonly MonospaceTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, Font? font, int fontSize)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
            width += IsWide(rune) ? fontSize : fontSize * 0.5f;
        return width;
    }

    public float LineHeight(Font? font, int fontSize) => fontSize * 1.2f;

    /// <summary>True for characters that take a full em: CJK ideographs, kana, hangul, full-width forms.</summary>
    public static bool IsWide(Rune r)
    {
        var v = r.Value;
        return v is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3
            or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60
            or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFD;
    }
}
