/*
 * Plans the sample tree and checks the bundles and the index text written from them. Parse turns
 * the text back into fields, in the order key, file name, dependencies, and the tests compare
 * these with the plan. Further tests cover which bundle an asset lands in and how bundle files are
 * named.
 */
using System.Text.RegularExpressions;

namespace Pack.Tests;

public sealed class IndexFormatTests : IDisposable
{
    private const string R = ContentTree.Root;
    /// <summary>
    /// The lazy match ends an entry at the first '&gt;', so a key that held one would be cut short.
    /// </summary>
    private static readonly Regex Entry = new(@"\<(.+?)>");

    private readonly ContentTree _tree = new();

    public void Dispose() => _tree.Dispose();

    [Fact]
    public void Index_files_list_every_bundle_with_its_complete_flattened_dependencies()
    {
        var bundles = _tree.Plan();
        var index = IndexWriter.Write(bundles);
        var fileOf = bundles.ToDictionary(b => b.Key, b => b.FileName);

        var files = Parse(index[IndexWriter.FileLogs]);
        var depends = Parse(index[IndexWriter.DependLogs]);
        var groups = Parse(index[IndexWriter.GroupLogs]);

        // The texture has the Dependency role and is listed in DependLogs, the atlas is in
        // GroupLogs, and the shader bundle appears in none of the three.
        Assert.Equal(
            [R + "Anim/hero.anim", R + "Prefab/Hero.prefab", R + "Scene/Game.scene", R + "Sprite/bg.png"],
            files.Select(f => f[0]));
        Assert.All(files.Concat(depends).Concat(groups), f => Assert.Equal(fileOf[f[0]], f[1]));
        // Dependencies come before whatever needs them, so the texture precedes the animation and
        // the animation the prefab. The animation appears once although the prefab names it twice,
        // and the atlas picture is replaced by its group key. The shader is left out.
        Assert.Equal(
            [R + "Texture/hero.png", R + "Anim/hero.anim", "UI/Atlas/", R + "Prefab/Hero.prefab", R + "Sprite/bg.png"],
            files.Single(f => f[0].EndsWith("Game.scene")).Skip(2));
        Assert.Equal([R + "Texture/hero.png", R + "Anim/hero.anim", "UI/Atlas/"], files.Single(f => f[0].EndsWith("Hero.prefab")).Skip(2));
        Assert.Equal([R + "Texture/hero.png"], files.Single(f => f[0].EndsWith("hero.anim")).Skip(2));
        // Two fields, key and file name, mean no dependencies.
        Assert.Equal(2, files.Single(f => f[0].EndsWith("bg.png")).Length);
        Assert.Equal([[R + "Texture/hero.png", fileOf[R + "Texture/hero.png"]]], depends);
        Assert.Equal([["UI/Atlas/", fileOf["UI/Atlas/"]]], groups);
    }

    [Fact]
    public void Groups_shaders_and_hidden_files_land_where_the_client_looks_for_them()
    {
        var bundles = _tree.Plan();

        var group = bundles.Single(b => b.Kind == BundleKind.Group);
        var shader = bundles.Single(b => b.Kind == BundleKind.Shader);
        // icons_b.png is in the bundle although no asset refers to it, because the group takes its
        // whole folder.
        Assert.Equal([R + "UI/Atlas/icons_a.png", R + "UI/Atlas/icons_b.png"], group.Assets.Select(a => a.AssetPath));
        Assert.Equal("shader_main", shader.FileName);
        Assert.Equal([R + "Shader/sprite.shader"], shader.Assets.Select(a => a.AssetPath));
        Assert.DoesNotContain(bundles.SelectMany(b => b.Assets), a => a.AssetPath.Contains(".hidden"));
    }

    [Fact]
    public void Bundle_file_names_are_unique_lower_case_and_stable()
    {
        var first = _tree.Plan().Select(b => b.FileName).ToList();
        var second = _tree.Plan().Select(b => b.FileName).ToList();

        // Two separate plans of the same files must agree, names and order alike.
        Assert.Equal(first, second);
        Assert.Equal(first.Count, first.Distinct().Count());
        Assert.All(first, name => Assert.Equal(name.ToLowerInvariant(), name));
        Assert.All(first, name => Assert.StartsWith(name == "shader_main" ? "shader_" : "main_", name));
        // Names that would look alike once the space is replaced must stay distinct, and so must
        // equal keys in different packages.
        Assert.NotEqual(BundleNames.For("Main", BundleKind.File, "a b"), BundleNames.For("Main", BundleKind.File, "a_b"));
        Assert.NotEqual(BundleNames.For("Main", BundleKind.File, "x"), BundleNames.For("Other", BundleKind.File, "x"));
    }

    [Fact]
    public void An_asset_without_references_and_a_file_entry_of_two_fields_round_trip()
    {
        var text = IndexWriter.Write([new PlannedBundle(BundleKind.File, "Assets/a.txt", "main_a.bundle")])[IndexWriter.FileLogs];

        // Without dependencies no '|' follows the file name, and a line feed ends the entry.
        Assert.Equal("<Assets/a.txt|main_a.bundle>\n", text);
    }

    /// <summary>
    /// Group 1 is the text between the angle brackets. Splitting it is unambiguous because planning
    /// refuses keys that contain '|'.
    /// </summary>
    private static string[][] Parse(string text) =>
        Entry.Matches(text).Select(m => m.Groups[1].Value.Split('|')).ToArray();
}
