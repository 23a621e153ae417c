/*
 * Checks that measuring part of a string gives the width of that part alone, for Latin and Chinese
 * text.
 */
using Lantern.Desktop.Text;

namespace Lantern.Desktop.Tests;

/// <summary>Text metrics of the shipped font, read without a window.</summary>
public class FontTextMeasurerTests
{
    [Theory]
    [InlineData("Hello, world", 0, 5)]
    [InlineData("Hello, world", 7, 5)]
    [InlineData("开始游戏 Start", 0, 4)]
    [InlineData("开始游戏 Start", 5, 5)]
    public void A_span_of_a_longer_text_measures_like_the_same_text_on_its_own(string text, int start, int length)
    {
        using var fonts = new FontLibrary();
        var measurer = new FontTextMeasurer(fonts);
        var piece = text.Substring(start, length);

        // For "Hello, world" with start 7 and length 5 the span is "world"; reading beyond either
        // end of it would change the width.
        var ofSpan = measurer.MeasureWidth(text.AsSpan(start, length), null, 20);
        Assert.Equal(measurer.MeasureWidth(piece, null, 20), ofSpan);
        Assert.True(ofSpan > 0);
        Assert.True(measurer.MeasureWidth(text, null, 20) > ofSpan);
        Assert.Equal(0, measurer.MeasureWidth(ReadOnlySpan<char>.Empty, null, 20));
    }
}
