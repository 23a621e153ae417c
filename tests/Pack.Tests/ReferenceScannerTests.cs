/*
 * Checks which asset paths ReferenceScanner.Scan finds in a JSON file, given the file's own path
 * and a test for known assets. An "asset" member counts even if its target is unknown, while other
 * text counts only if it names a known asset.
 */
using System.Text;

namespace Pack.Tests;

public sealed class ReferenceScannerTests
{
    private static readonly HashSet<string> Known = ["A/tex.png", "A/atlas.atlas", "A/clip.anim", "A/self.anim", "A/next.scene"];

    /// <summary>
    /// A sprite suffix is cut off, so "A/atlas.atlas#run_1" and "#run_2" give one entry. Plain text
    /// naming the file itself is dropped, as is the value of a "fieldName" entry.
    /// </summary>
    [Theory]
    [InlineData("""{"texture":"A/tex.png","x":1}""", "A/tex.png")]
    [InlineData("""{"frames":[{"sprite":"A/atlas.atlas#run_1"},{"sprite":"A/atlas.atlas#run_2"}]}""", "A/atlas.atlas")]
    [InlineData("""{"states":[{"clip":"A/clip.anim"},{"clip":""}]}""", "A/clip.anim")]
    [InlineData("""{"c":[{"f":{"asset":"A/gone.png"}}]}""", "A/gone.png")]
    [InlineData("""{"icon":{"asset":"A/atlas.atlas#run_1"},"gone":{"asset":"A/none.atlas#x"}}""", "A/atlas.atlas,A/none.atlas")]
    [InlineData("""{"name":"A/tex.png is a texture","other":"#A/tex.png","self":"A/self.anim"}""", "")]
    [InlineData("""{"fields":[{"fieldName":"nextScene","value":"A/next.scene"}],"explicit":{"asset":"A/next.scene"}}""", "A/next.scene")]
    [InlineData("""{"fields":[{"fieldName":"nextScene","value":"A/next.scene"}]}""", "")]
    [InlineData("""{"b":"A/clip.anim","a":{"asset":"A/tex.png"},"again":"A/clip.anim"}""", "A/clip.anim,A/tex.png")]
    public void References_are_asset_members_and_texts_that_name_an_asset(string json, string expected)
    {
        var found = ReferenceScanner.Scan(Encoding.UTF8.GetBytes(json), "A/self.anim", Known.Contains);

        // Removing empty entries turns a row that expects nothing into an empty array.
        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries), found);
    }

    [Fact]
    public void An_explicit_reference_to_itself_is_kept_so_that_the_cycle_is_reported()
    {
        var found = ReferenceScanner.Scan("""{"asset":"A/self.anim"}"""u8.ToArray(), "A/self.anim", Known.Contains);

        Assert.Equal(["A/self.anim"], found);
    }
}
