using Lantern.Assets;

namespace Lantern.UI;

/// <summary>Font metrics for text layout, in canvas units; the desktop host supplies one backed by the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of <paramref name="text"/> set on one line.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, Font? font, int fontSize);

    /// <summary>The distance between the tops of two consecutive lines.</summary>
    float LineHeight(Font? font, int fontSize);
}
