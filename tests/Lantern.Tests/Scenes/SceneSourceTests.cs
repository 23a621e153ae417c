/*
 * Checks where SceneManager finds the text of a scene: the build list, loaded bundles or a
 * registered ISceneSource. Both tests load the same path, with a SceneProbe whose Art field refers
 * to a texture, and look at the build index, the resolved reference and the logged problems. The
 * in-memory source counts its reads, which shows whether it was asked for the file.
 */
using Lantern.Assets;
using Lantern.Bundles;
using Lantern.Scenes;
using Lantern.Tests.Serialization;

namespace Lantern.Tests.Scenes;

public class SceneSourceTests : SceneFileTest
{
    private const string Level = "Assets/Scenes/Level.scene";

    private sealed class Memory(string path, string text) : ISceneSource
    {
        public int Reads { get; private set; }

        public bool TryReadScene(string p, out string fileText)
        {
            fileText = p == path ? text : string.Empty;
            // Only requests for its own path are counted, so lookups of other scenes do not
            // disturb the check on Reads.
            Reads += p == path ? 1 : 0;
            return p == path;
        }
    }

    private static string LevelText(string texturePath) => File(
        "{\"id\": 1, \"name\": \"Hero\", \"components\": [{\"type\": \"" + typeof(SceneProbe).FullName + "\", " +
        "\"fields\": {\"Tag\": \"hero\", \"Art\": {\"asset\": \"" + texturePath + "\"}}}]}");

    [Fact]
    public void A_scene_in_a_loaded_bundle_is_found_by_asset_path_and_its_references_reach_other_bundles()
    {
        var art = Bundle.LoadFromMemory(new BundleWriter("art").AddTexture(Bundles.Fixtures.Texture, Bundles.Fixtures.Png()).ToArray())!;
        Bundle.LoadFromMemory(new BundleWriter("level").AddScene(Level, LevelText(Bundles.Fixtures.Texture)).ToArray());

        var scene = SceneManager.LoadScene(Level)!;
        Host.Step();

        AssertNoProblems();
        // The scene came from a bundle and not from the build list, which gives it the build index
        // -1.
        Assert.Equal((-1, "Level", true), (scene.BuildIndex, scene.Name, scene.IsLoaded));
        var probe = scene.RootObjects[0].GetComponent<SceneProbe>()!;
        Assert.Same(art.LoadAsset<Texture>(Bundles.Fixtures.Texture), probe.Art);
    }

    [Fact]
    public void Sources_are_asked_after_the_build_list_and_the_bundles()
    {
        // The texture does not exist on purpose: the scene must still load, with Art left null and
        // the field named in the log.
        var source = new Memory(Level, LevelText("Assets/Art/Missing.png"));
        SceneManager.AddSceneSource(source);
        try
        {
            var operation = SceneManager.LoadSceneAsync(Level, LoadSceneMode.Additive);
            Host.Await(operation.Task, TimeSpan.FromSeconds(10));

            Assert.True(operation.Scene!.IsLoaded);
            Assert.Null(operation.Scene.RootObjects[0].GetComponent<SceneProbe>()!.Art);
            Assert.Contains(Problems, p => p.StartsWith($"Scene file '{Level}', object 'Hero' (id 1)") && p.Contains("field 'Art'"));

            // The same path is now in the build list as well, with different content, so the
            // object name tells which one was used.
            SceneManager.SetBuildList([BuildScene.FromText(Level, File("{\"id\": 1, \"name\": \"FromBuildList\"}"))]);
            var fromList = SceneManager.LoadScene(Level)!;
            Host.Step();
            Assert.Equal("FromBuildList", fromList.RootObjects[0].Name);
            Assert.Equal(0, fromList.BuildIndex);
            // Still the one read from the first load: the build list answered the second, so the
            // source did not supply its text again.
            Assert.Equal(1, source.Reads);
        }
        finally
        {
            SceneManager.RemoveSceneSource(source);
        }
    }
}
