/*
 * Pins down which paths a pattern matches and which leading folder it yields.
 */
namespace Pack.Tests;

public sealed class GlobTests
{
    [Theory]
    [InlineData("Sprite/*.png", "Sprite/a.png", true)]
    [InlineData("Sprite/*.png", "Sprite/sub/a.png", false)]
    [InlineData("Sprite/**/*.png", "Sprite/a.png", true)]
    [InlineData("Sprite/**/*.png", "Sprite/x/y/a.png", true)]
    [InlineData("Sprite/**", "Sprite/x/y/a.txt", true)]
    [InlineData("Sprite/?.png", "Sprite/ab.png", false)]
    [InlineData("Sprite/a+b(1).png", "Sprite/a+b(1).png", true)]
    [InlineData("*.json", "data.json", true)]
    public void Patterns_match_within_and_across_segments(string pattern, string path, bool matches)
    {
        Assert.Equal(matches, new Glob(pattern).IsMatch(path));
    }

    [Theory]
    [InlineData("Sprite/**/*.png", "Sprite")]
    [InlineData("A/B/*.png", "A/B")]
    [InlineData("*.png", "")]
    public void The_base_folder_is_the_part_before_the_first_wildcard(string pattern, string baseFolder)
    {
        Assert.Equal(baseFolder, new Glob(pattern).BaseFolder);
    }
}
