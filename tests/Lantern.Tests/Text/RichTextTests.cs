/*
 * Checks that RichText.Parse cuts text into coloured runs, and that Color.TryParse accepts hex
 * codes and names and refuses anything else.
 */
using Lantern.Text;

namespace Lantern.Tests.Text;

public class RichTextTests
{
    /// <summary>
    /// Expected runs are written as text:colour and joined by a bar, with "-" for no colour.
    /// Closing a nested tag returns to the outer colour, an unknown colour drops the tag but still
    /// splits the run, and unsupported tags such as &lt;b&gt; stay as text.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "plain", "plain:-" },
        { "a<color=#ff0000>b</color>c", "a:-|b:#ff0000ff|c:-" },
        { "<color=red>a<color=\"#00ff0080\">b</color>c</color>", "a:#ff0000ff|b:#00ff0080|c:#ff0000ff" },
        { "<color=nope>x</color>y", "x:-|y:-" },
        { "<color=orange>open", "open:#ffa500ff" },
        { "stray</color> 1 < 2 <b>bold</b>", "stray:-| 1 < 2 <b>bold</b>:-" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parse_splits_the_text_into_runs_of_one_colour(string text, string expected)
    {
        var runs = RichText.Parse(text).Select(r => $"{r.Text}:{(r.Color is { } c ? c.ToHex() : "-")}");
        Assert.Equal(expected, string.Join("|", runs));
    }

    /// <summary>
    /// Three digits are doubled, so #f00 becomes #ff0000. Alpha comes last and is ff when it is not
    /// given.
    /// </summary>
    [Theory]
    [InlineData("#f00", "#ff0000ff")]
    [InlineData("#ff000080", "#ff000080")]
    [InlineData("teal", "#008080ff")]
    [InlineData("clear", "#00000000")]
    public void Colours_parse_from_hex_and_names(string text, string hex)
    {
        Assert.True(Color.TryParse(text, out var color));
        Assert.Equal(hex, color.ToHex());
    }

    [Theory]
    [InlineData("#12")]
    [InlineData("#gggggg")]
    [InlineData("mauve-ish")]
    [InlineData("")]
    public void Bad_colours_are_refused(string text) => Assert.False(Color.TryParse(text, out _));
}
