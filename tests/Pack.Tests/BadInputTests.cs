/*
 * Spoils one thing in a fresh, valid content tree or its configuration and checks that the
 * resulting PackException names the culprit. Content and package errors surface through
 * ContentTree.Plan, while update messages go straight to ConfigChecks.Check. Two theories also
 * hold a case with a null message that must pass, which shows that the rule does not refuse good
 * input.
 */
namespace Pack.Tests;

public sealed class BadInputTests : IDisposable
{
    private const string R = ContentTree.Root;

    private readonly ContentTree _tree = new();

    public void Dispose() => _tree.Dispose();

    /// <summary>
    /// An index entry has the form &lt;key|file|dependencies&gt;, so a '|' in a path would split
    /// one field in two and a '&gt;' would end the entry early.
    /// </summary>
    [Theory]
    [InlineData("content/Sprite/a|b.png", "'|'")]
    [InlineData("content/Sprite/a>b.png", "'>'")]
    [InlineData("content/Sprite/a\nb.png", "line break")]
    public void An_asset_path_the_index_cannot_carry_is_refused(string file, string named)
    {
        _tree.Write(file, "x");

        var error = Assert.Throws<PackException>(() => _tree.Plan());

        Assert.Contains(named, error.Message);
    }

    [Theory]
    [InlineData("UI|Atlas/")]
    [InlineData("UI>Atlas/")]
    [InlineData("")]
    public void A_group_key_the_index_cannot_carry_is_refused(string key)
    {
        // Replaces the key of the tree's one group, UI/Atlas/, and leaves its folder valid.
        _tree.Package.Groups[0].Key = key;

        Assert.Throws<PackException>(() => _tree.Plan());
    }

    [Fact]
    public void A_dependency_cycle_is_reported_with_its_path()
    {
        // Hero.prefab already refers to hero.anim, so this reference back closes the loop. The
        // scene also leads into the loop but is not part of it, so the reported path starts and
        // ends with the prefab.
        _tree.Write("content/Anim/hero.anim", ContentTree.Refs("Prefab/Hero.prefab"));

        var error = Assert.Throws<PackException>(() => _tree.Plan());

        Assert.Contains($"dependency cycle: {R}Prefab/Hero.prefab -> {R}Anim/hero.anim -> {R}Prefab/Hero.prefab", error.Message);
    }

    [Fact]
    public void An_asset_that_refers_to_itself_is_a_cycle()
    {
        _tree.Write("content/Sprite/self.prefab", ContentTree.Refs("Sprite/self.prefab"));
        // The tree's Sprite source takes .png files alone, so the prefab needs a source of its own
        // to be collected and scanned.
        _tree.Package.Sources.Add(new SourceConfig { Path = "Sprite/self.prefab", Asset = R + "Sprite/self.prefab" });

        var error = Assert.Throws<PackException>(() => _tree.Plan());

        Assert.Contains("dependency cycle", error.Message);
    }

    [Fact]
    public void A_reference_to_a_missing_asset_names_the_referring_file()
    {
        // Overwrites the scene, so its sole reference is to a file that was never written.
        _tree.Write("content/Scene/Game.scene", ContentTree.Refs("Sprite/gone.png"));

        var error = Assert.Throws<PackException>(() => _tree.Plan());

        Assert.Contains("Game.scene", error.Message);
        Assert.Contains(R + "Sprite/gone.png", error.Message);
    }

    [Theory]
    [InlineData("Scene/Missing", "does not exist")]
    [InlineData("Scene/Game.scene", "comes from both")]
    public void Missing_sources_and_repeated_asset_paths_are_refused(string path, string message)
    {
        // The first case names a path with no file behind it. In the second the tree's Scene
        // source already yields the same asset path, so one asset has two origins.
        _tree.Package.Sources.Add(new SourceConfig { Path = path, Asset = R + "Scene/Game.scene" });

        var error = Assert.Throws<PackException>(() => _tree.Plan());

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Broken_json_in_a_referring_asset_is_reported_with_its_file()
    {
        // Overwrites an asset that is scanned for references, so the parse error must be turned
        // into a PackException that carries the file's name.
        _tree.Write("content/Prefab/Hero.prefab", "{ broken");

        var error = Assert.Throws<PackException>(() => _tree.Plan());

        Assert.Contains("Hero.prefab", error.Message);
    }

    /// <summary>
    /// A key must occur in the path of each asset in the group's folder and in no asset path
    /// outside it. "Atlas/" does both, "Nothing/" occurs nowhere, and "HotUpdateResources/" occurs
    /// in every asset path. With the folder Empty, "UI/Atlas/" still finds assets elsewhere, while
    /// "Nowhere/" finds none at all.
    /// </summary>
    [Theory]
    [InlineData("Atlas/", "UI/Atlas", null)]
    [InlineData("Nothing/", "UI/Atlas", "does not contain the group key")]
    [InlineData("HotUpdateResources/", "UI/Atlas", "is not in the group's folder")]
    [InlineData("UI/Atlas/", "Empty", "is not in the group's folder")]
    [InlineData("Nowhere/", "Empty", "has no assets")]
    public void Group_keys_must_agree_with_group_folders(string key, string folder, string? message)
    {
        // Makes the folder exist without giving it an asset, since no source covers it.
        _tree.Write("content/Empty/.keep", "");
        _tree.Package.Groups[0] = new GroupConfig { Key = key, Folder = folder };

        var error = Record.Exception(() => _tree.Plan());

        if (message is null)
            Assert.Null(error);
        else
            Assert.Contains(message, Assert.IsType<PackException>(error).Message);
    }

    [Fact]
    public void The_same_group_key_twice_is_refused()
    {
        // Repeats the key and folder that the tree already has.
        _tree.Package.Groups.Add(new GroupConfig { Key = "UI/Atlas/", Folder = "UI/Atlas" });

        var error = Assert.Throws<PackException>(() => _tree.Plan());

        Assert.Contains("given twice", error.Message);
    }

    /// <summary>
    /// The code needs a hyphen and not an underscore, and a text of blanks counts as empty.
    /// </summary>
    [Theory]
    [InlineData("en-us", "Update", null)]
    [InlineData("english", "Update", "is not a language code")]
    [InlineData("en_US", "Update", "is not a language code")]
    [InlineData("en-us", " ", "is empty")]
    public void Update_messages_need_a_language_code_and_a_text(string language, string message, string? refusal)
    {
        _tree.Config.UpdateMessages[language] = message;

        var error = Record.Exception(() => ConfigChecks.Check(_tree.Config));

        if (refusal is null)
            Assert.Null(error);
        else
            Assert.Contains(refusal, Assert.IsType<PackException>(error).Message);
    }

    [Fact]
    public void An_update_message_language_given_twice_in_other_letter_case_is_refused()
    {
        // The dictionary keeps both spellings as separate keys, so the check itself has to compare
        // them without regard to case.
        _tree.Config.UpdateMessages = new() { ["en-us"] = "Update", ["EN-US"] = "Update now" };

        var error = Assert.Throws<PackException>(() => ConfigChecks.Check(_tree.Config));

        Assert.Contains("given twice", error.Message);
    }
}
