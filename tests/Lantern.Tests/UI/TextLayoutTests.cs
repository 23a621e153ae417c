/*
 * Builds layouts with fixed-width metrics, so expected breaks, positions and sizes can be worked
 * out by hand. Lay and Lines reduce the wrapping cases to plain strings, while the colour test
 * calls TextLayout.Build directly and the last test goes through a Label, whose layout must follow
 * its rectangle. Y grows upwards, so the first line has the largest y.
 */
using System.Numerics;
using Lantern.UI;

namespace Lantern.Tests.UI;

/// <summary>Layout with the monospace metrics: 14-point text is 7 wide a character (14 for CJK), lines 16.8 apart.</summary>
public class TextLayoutTests : UiTest
{
    private static TextLayout Lay(string text, float width, TextAnchor alignment = TextAnchor.UpperLeft, bool wrap = true) =>
        TextLayout.Build(text, new TextSettings(null, 14, Color.White, alignment, wrap), new Rect(0, 0, width, 100), MonospaceTextMeasurer.Instance);

    /// <summary>
    /// Start and Length index the text with its tags removed, so the slice must come from PlainText
    /// and not from the source string.
    /// </summary>
    private static string[] Lines(TextLayout layout) => layout.Lines.Select(l => layout.PlainText.Substring(l.Start, l.Length)).ToArray();

    /// <summary>
    /// At width 70 ten narrow characters fit, so "world" moves down whole and the space at the
    /// break belongs to neither line. At width 30 two wide characters fit (28), but the comma may
    /// not open a line, so the character before it moves down too. At width 44 the opening bracket
    /// would fit (42), yet it may not end a line.
    /// </summary>
    [Theory]
    [InlineData("hello big world", 70, new[] { "hello big", "world" })]
    [InlineData("hello big world", 35, new[] { "hello", "big", "world" })]
    [InlineData("abcdefghijkl", 35, new[] { "abcde", "fghij", "kl" })]
    [InlineData("line one\nsecond", 1000, new[] { "line one", "second" })]
    [InlineData("你好世界", 30, new[] { "你好", "世界" })]
    [InlineData("ok 你好", 35, new[] { "ok 你", "好" })]
    [InlineData("你好，世界", 30, new[] { "你", "好，", "世界" })]
    [InlineData("我说「好」", 44, new[] { "我说", "「好」" })]
    [InlineData("好吗？", 30, new[] { "好", "吗？" })]
    [InlineData("", 100, new[] { "" })]
    public void Lines_break_at_spaces_around_wide_characters_but_not_before_closing_punctuation_and_inside_long_words(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(Lay(text, width)));
    }

    [Fact]
    public void Alignment_places_lines_in_the_rectangle()
    {
        var centred = Lay("ab\nabcd", 100, TextAnchor.MiddleCenter);
        // A position is the line's top-left corner. Two lines are 33.6 high, so in a height of 100
        // they start at 50 + 16.8, and "ab" starts at (100 - 14) / 2 = 43.
        AssertVector(new Vector2(43, 50 + 16.8f), centred.Lines[0].Position);
        AssertVector(new Vector2(36, 50), centred.Lines[1].Position);
        var right = Lay("ab", 100, TextAnchor.LowerRight);
        AssertVector(new Vector2(86, 16.8f), right.Lines[0].Position);
        AssertVector(new Vector2(28, 33.6f), centred.Size);
    }

    [Fact]
    public void Colour_tags_split_runs_and_are_not_part_of_the_text()
    {
        var layout = TextLayout.Build("a<color=#ff0000>bc<color=\"blue\">d</color></color>e<color=nonsense>f</color></color>",
            new TextSettings(null, 10, Color.White), new Rect(0, 0, 500, 50), MonospaceTextMeasurer.Instance);
        Assert.Equal("abcdef", layout.PlainText);
        var runs = layout.Lines[0].Runs;
        // Closing the nested blue tag returns to the outer colour. The unknown colour changes
        // nothing, so "e" and "f" share one run, and the surplus closing tag vanishes. At 5 wide a
        // character the runs start at 0, 5, 15 and 20.
        Assert.Equal(["a", "bc", "d", "ef"], runs.Select(r => r.Text));
        Assert.Equal([Color.White, Color.Red, Color.Blue, Color.White], runs.Select(r => r.Color));
        Assert.Equal([0f, 5f, 15f, 20f], runs.Select(r => r.Position.X));

        var plain = TextLayout.Build("<color=red>x</color>", new TextSettings(null, 10, Color.White, RichText: false), new Rect(0, 0, 500, 50), MonospaceTextMeasurer.Instance);
        Assert.Equal("<color=red>x</color>", plain.PlainText);
    }

    [Fact]
    public void Labels_report_their_preferred_size_and_carets_map_to_positions()
    {
        var canvas = NewCanvas();
        var label = Box(canvas, "label", 0, 0, 70, 100).SceneObject.AddComponent<Label>();
        label.Text = "hello big world";
        // The preferred width ignores wrapping (15 × 7), but the preferred height counts the lines
        // at the current width of 70.
        Assert.Equal(105f, label.PreferredWidth);
        Assert.Equal(2 * 16.8f, label.PreferredHeight, 3);
        var before = label.Layout;
        Assert.Same(before, label.Layout);
        label.RectTransform.SizeDelta = new Vector2(1000, 100);
        Assert.NotSame(before, label.Layout);
        Assert.Equal(16.8f, label.PreferredHeight, 3);

        var layout = label.Layout;
        var top = label.RectTransform.Rect.YMax;
        AssertVector(new Vector2(6 * 7, top), layout.GetCaretPosition(6));
        // Character 6 spans 42 to 49, so its middle is 45.5: x = 45 gives the caret before it, x =
        // 46 the one after.
        Assert.Equal(6, layout.GetIndexAt(new Vector2(6 * 7 + 3, top - 5)));
        Assert.Equal(7, layout.GetIndexAt(new Vector2(6 * 7 + 4, top - 5)));
    }
}
