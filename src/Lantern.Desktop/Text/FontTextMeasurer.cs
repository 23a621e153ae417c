using Lantern.UI;
using LanternFont = Lantern.Assets.Font;

namespace Lantern.Desktop.Text;

/// <summary>Text metrics from the real fonts, so layout (wrapping, alignment, carets) matches what is drawn.</summary>
public sealed class FontTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, LanternFont? font, int fontSize) =>
        text.IsEmpty ? 0 : fonts.GetFont(font, fontSize).MeasureString(text.ToString()).X;

    public float LineHeight(LanternFont? font, int fontSize) => fonts.GetFont(font, fontSize).LineHeight;
}
