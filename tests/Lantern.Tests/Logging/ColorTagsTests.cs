/*
 * Checks that Strip removes colour tags from log text while leaving other markup alone, and that
 * ToAnsi turns the same tags into terminal colour codes.
 */
using Lantern.Logging;

namespace Lantern.Tests.Logging;

public class ColorTagsTests
{
    /// <summary>
    /// The ANSI code for the default text colour.
    /// </summary>
    private const string Reset = "\u001b[39m";

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=#ffa673>[W]</color> text", "[W] text")]
    [InlineData("<COLOR=red>a<color=#00ff00>b</color>c</COLOR>", "abc")]
    [InlineData("<color=\"blue\">q</color>", "q")]
    [InlineData("<color=nope>x</color> <b>kept</b>", "x <b>kept</b>")]
    [InlineData("1 < 2 </color>", "1 < 2 ")]
    public void Strip_removes_only_colour_tags(string text, string expected) =>
        Assert.Equal(expected, ColorTags.Strip(text));

    /// <summary>
    /// Hex pairs become decimal, so #ffa673 gives 255;166;115, and a fourth pair is dropped.
    /// Closing an inner tag restores the outer colour, an unknown colour acts as the default, and a
    /// tag left open is reset at the end.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=#ffa673>W</color> t", "\u001b[38;2;255;166;115mW" + Reset + " t")]
    [InlineData("<color=#db425980>E</color>", "\u001b[38;2;219;66;89mE" + Reset)]
    [InlineData("<color=#f00>r</color>", "\u001b[38;2;255;0;0mr" + Reset)]
    [InlineData("<color=red>a<color=blue>b</color>c</color>",
        "\u001b[38;2;255;0;0ma\u001b[38;2;0;0;255mb\u001b[38;2;255;0;0mc" + Reset)]
    [InlineData("<color=nope>x</color>", Reset + "x" + Reset)]
    [InlineData("<color=lime>open", "\u001b[38;2;0;255;0mopen" + Reset)]
    [InlineData("stray</color>", "stray")]
    public void ToAnsi_renders_nested_colours_and_always_ends_in_default(string text, string expected) =>
        Assert.Equal(expected, ColorTags.ToAnsi(text));
}
