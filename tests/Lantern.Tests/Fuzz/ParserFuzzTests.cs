/*
 * Feeds altered copies of valid bundles, images, scene files and settings to the code that reads
 * them. Each test hands FuzzRun.Run a seed, a count, an example, an action that reads one input,
 * and a predicate that picks the exceptions accepted as a refusal; it gets back the number of
 * refusals. Readers that must cope without throwing accept no exception and expect 0. Readers that
 * signal bad input by a format exception must refuse at least one input.
 */
using System.Text;
using Fuzzing;
using Lantern.Assets;
using Lantern.Bundles;
using Lantern.IO;
using Lantern.Serialization;
using Lantern.Tests.Bundles;
using Lantern.Tests.Serialization;

namespace Lantern.Tests.Fuzz;

/// <summary>Seeded mutations of sound files fed to the engine's readers of outside input; the counts are in each test.</summary>
[Trait("Category", "Fuzz")]
public sealed class ParserFuzzTests : AssetTest
{
    private const int Seed = 24;

    /// <summary>
    /// Mixes references between objects, a missing asset, "NaN" as text, non-ASCII text, nested
    /// records and an inactive child, so that alterations reach many kinds of field.
    /// </summary>
    private static readonly string Scene = """
        {"format": 1, "objects": [
          {"id": 1, "name": "Hero", "layer": 3, "components": [
            {"type": "Lantern.Transform", "fields": {"localPosition": [1, 2, 0], "localScale": [1, 1, 1]}},
            {"type": "Lantern.Tests.Serialization.Everything", "fields": {"I": 3, "S": "剑", "Mood": "Angry", "Col": "#ff000080",
              "Ints": [1, 2], "Stats": {"Hp": 4}, "Other": {"ref": 2}, "Peer": {"ref": 1, "component": "Lantern.Tests.Serialization.Everything"},
              "Kind": "System.String", "Text": {"asset": "Assets/None.txt"}, "F": "NaN", "Records": [{"Hp": 1}]}}]},
          {"id": 2, "name": "Child", "parent": 1, "active": false, "components": [{"type": "Lantern.Tests.Serialization.Plain", "fields": {"Value": 7}}]}
        ]}
        """;

    [Fact]
    public void Bundles_with_every_asset_type()
    {
        var refused = FuzzRun.Run("bundle", Seed, 1500, [Fixtures.Everything().ToArray()], bytes =>
        {
            // Null is the normal answer to a bundle that cannot be loaded, so it ends this input
            // without counting as a refusal.
            if (Bundle.LoadFromMemory(bytes, "fuzz.bundle") is not { } bundle)
                return;
            bundle.LoadAllAssets();
            // Releases the bundle and its assets before the next input, which is loaded under the
            // same name.
            bundle.Unload(true);
        }, _ => false, onCallingThread: true);

        Assert.Equal(0, refused);
    }

    [Fact]
    public void Bundle_tables()
    {
        var refused = FuzzRun.Run("bundle table", Seed, 3000, [Fixtures.Everything().ToArray()],
            bytes => BundleReader.Read(bytes, "fuzz.bundle"), e => e is BundleFormatException);

        // The lower bound shows that the alterations do reach the reader's checks; with 0 refusals
        // the test would prove little.
        Assert.InRange(refused, 1, 3000);
    }

    [Fact]
    public void Images()
    {
        // The largest values are 15 * 16 = 240 and 7 * 32 = 224, so both casts to byte fit.
        var png = TestPng.Encode(16, 8, (x, y) => ((byte)(x * 16), (byte)(y * 32), 7, 255));
        var refused = FuzzRun.Run("image", Seed, 3000, [png], bytes => Texture.FromImage("fuzz.png", bytes), e => e is InvalidDataException);

        Assert.InRange(refused, 1, 3000);
    }

    [Fact]
    public void Scene_and_prefab_files_parsed_and_built()
    {
        var refused = FuzzRun.Run("scene file", Seed, 1500, [Encoding.UTF8.GetBytes(Scene)], bytes =>
        {
            // GetString turns invalid UTF-8 into replacement characters, so the parser receives
            // text whatever the bytes are.
            var roots = SceneFile.Parse(Encoding.UTF8.GetString(bytes), "Assets/Fuzz.scene").BuildInto(Lantern.Scenes.SceneManager.ActiveScene, new TestAssets());
            // Removes the objects at once, or the active scene would grow with each input.
            foreach (var root in roots)
                SceneObject.DestroyImmediate(root);
        }, _ => false, onCallingThread: true);

        Assert.Equal(0, refused);
    }

    [Fact]
    public void Settings_files()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "settings.json");
        var sound = new SettingsStore(path);
        sound.SetInt("coins", 42);
        sound.SetFloat("volume", 0.5f);
        sound.SetString("language", "中文");
        sound.Save();
        var example = File.ReadAllBytes(path);

        var refused = FuzzRun.Run("settings file", Seed, 1000, [example], bytes =>
        {
            // A store that meets a damaged file leaves a renamed copy beside it, so the folder is
            // emptied to start each input alike.
            foreach (var file in Directory.GetFiles(folder.Path))
                File.Delete(file);
            File.WriteAllBytes(path, bytes);
            var store = new SettingsStore(path);
            // The values do not matter; reading them must only not throw.
            store.GetInt("coins");
            store.GetString("language");
        }, _ => false, onCallingThread: true);

        Assert.Equal(0, refused);
    }

    private sealed class TempFolder : IDisposable
    {
        /// <summary>
        /// Within this class the name Path means this property and hides System.IO.Path.
        /// </summary>
        public string Path { get; } = Directory.CreateTempSubdirectory("lantern-fuzz-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
