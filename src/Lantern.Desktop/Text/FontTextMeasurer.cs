using System.Text;
using Lantern.UI;
using LanternFont = Lantern.Assets.Font;

namespace Lantern.Desktop.Text;

/// <summary>Text metrics from the real fonts, so layout (wrapping, alignment, carets) matches what is drawn.</summary>
public sealed class FontTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    // The fonts measure strings or string builders; one reused builder per thread spares a string per measured
    // span (layout measures every character while wrapping).
    [ThreadStatic] private static StringBuilder? _span;

    public float MeasureWidth(ReadOnlySpan<char> text, LanternFont? font, int fontSize)
    {
        if (text.IsEmpty)
            return 0;
        var span = _span ??= new StringBuilder();
        span.Clear().Append(text);
        return fonts.GetFont(font, fontSize).MeasureString(span).X;
    }

    public float LineHeight(LanternFont? font, int fontSize) => fonts.GetFont(font, fontSize).LineHeight;
}
