/*
 * Checks the loader of JSON data files against a test asset package: caching, missing files, parse
 * errors and reloading. World sets up and starts the package with one valid and one broken file in
 * the same bundle, and each test begins with it and disposes of it at the end. GetData and
 * GetJsonData keep separate caches and treat a missing file differently, so the tests exercise
 * both.
 */
using System.Text;
using System.Text.Json;
using GamePlay.Tool;
using Harbor;
using Varnock.Core;
using Varnock.Tests.Harbor;

namespace Varnock.Tests.Gameplay;

public class JsonLoadFromFileTests
{
    private const string Folder = "Assets/HotUpdateResources/TextAsset/";
    private const string Items = """[{"id": 1, "name": "剑"}, {"id": 2, "name": "盾"}]""";

    private static HarborWorld World()
    {
        var world = new HarborWorld();
        // The index ties each asset path to the bundle holding it, so the paths given with the
        // bytes have to match those in the index.
        world.Package()
            .Index($"<{Folder}items.json|data.bundle>\n<{Folder}broken.json|data.bundle>")
            .Bytes("data.bundle", (Folder + "items.json", Encoding.UTF8.GetBytes(Items)), (Folder + "broken.json", "[\n  {\"id\": 1,,}\n]"u8.ToArray()));
        Assert.True(world.Init());
        AssetMgr.RemoveUnusedAssets();
        world.Logs.Clear();
        return world;
    }

    [Fact]
    public void A_file_is_loaded_once_and_a_miss_is_not_cached()
    {
        using var world = World();

        var first = JsonLoadFromFile.GetData("items")!;
        // Counted after the first load; an unchanged count after the second call shows that the
        // answer came from the cache.
        var loads = AssetMgr.CachedHandlers.Count;
        Assert.Same(first, JsonLoadFromFile.GetData("items"));
        Assert.Equal(loads, AssetMgr.CachedHandlers.Count);
        Assert.Equal(2, first.Count);
        Assert.Equal("盾", first[1]!["name"]!.GetValue<string>());
        Assert.Same(JsonLoadFromFile.GetJsonData("items"), JsonLoadFromFile.GetJsonData("items"));

        // GetData answers a missing file with null, where GetJsonData throws, and does not store
        // the name.
        Assert.Null(JsonLoadFromFile.GetData("nothing"));
        Assert.Equal(["items"], JsonLoadFromFile.jsonResultCache!.Keys);
    }

    [Fact]
    public void A_missing_file_is_an_error_of_GetJsonData_that_names_its_path()
    {
        using var world = World();

        var error = Assert.Throws<FileNotFoundException>(() => JsonLoadFromFile.GetJsonData("gone"));

        Assert.Equal($"JSON data file \"{Folder}gone.json\" is not in package \"Main\".", error.Message);
        Assert.Contains(Log.ErrorPrefix + "你获取gone在读取或转换中发生了异常，请检查！" + error.Message, world.Logs.Errors);
        Assert.False(JsonLoadFromFile.jsonDataCache!.ContainsKey("gone"));
    }

    public static TheoryData<Func<string, object?>> Getters => new() { name => JsonLoadFromFile.GetData(name), name => JsonLoadFromFile.GetJsonData(name) };

    [Theory]
    [MemberData(nameof(Getters))]
    public void A_parse_error_is_logged_and_raised_naming_the_file_and_the_position(Func<string, object?> get)
    {
        using var world = World();

        var error = Assert.Throws<JsonException>(() => get("broken"));

        // The second comma is the twelfth byte of the file's second line. The message counts lines
        // and bytes from 1, the exception's properties from 0, hence 12 here and 11 below.
        Assert.StartsWith($"JSON data file \"{Folder}broken.json\" does not parse at line 2, byte 12: ", error.Message);
        Assert.Equal((1L, 11L), (error.LineNumber, error.BytePositionInLine));
        Assert.Contains(Log.ErrorPrefix + "你获取broken在读取或转换中发生了异常，请检查！" + error.Message, world.Logs.Errors);
        // The failure is not cached as a result: asking again raises the error again.
        Assert.Throws<JsonException>(() => get("broken"));
    }

    [Fact]
    public void The_caches_are_emptied_when_the_package_is_reloaded()
    {
        using var world = World();
        var before = JsonLoadFromFile.GetData("items")!;
        // Both caches need an entry before the reload, or the checks at the end would pass even if
        // nothing had been emptied.
        Assert.Equal(2, JsonLoadFromFile.GetJsonData("items")!.AsArray().Count);

        AssetComponent.UnInitialize("Main");
        world.Package().Bytes("data.bundle", (Folder + "items.json", """[{"id": 3}]"""u8.ToArray()));
        Assert.True(world.Init());

        var after = JsonLoadFromFile.GetData("items")!;
        Assert.NotSame(before, after);
        Assert.Equal(3, after[0]!["id"]!.GetValue<int>());
        Assert.Single(JsonLoadFromFile.GetJsonData("items")!.AsArray());
    }
}
