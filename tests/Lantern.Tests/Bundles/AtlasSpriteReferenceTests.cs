/*
 * Tests how sprite references of the form "atlas path#sprite name" are resolved when the atlas may
 * not be loaded yet. Such a reference raises SpriteAtlasRequests.AtlasRequested with the atlas
 * name and a reply callback, and the sprite is set once a handler calls back. FixtureAtlasLoader
 * is such a handler, and SpriteHolder records which sprite was present when Awake ran. The tests
 * vary when the handler starts to listen: within the same scene file, before it, not at all, or
 * with its replies held back.
 */
using Lantern.Assets;
using Lantern.Bundles;
using Lantern.Rendering;
using Lantern.Serialization;
using Lantern.UI;

namespace Lantern.Tests.Bundles;

/// <summary>Holds sprites set in a scene file and what Awake saw of them.</summary>
public sealed class SpriteHolder : ScriptComponent
{
    /// <summary>
    /// Filled from the scene file by field name, so renaming these fields breaks the JSON that
    /// Scene builds.
    /// </summary>
    public Sprite? Icon;
    public Sprite?[] Frames = [];
    public Sprite? SeenOnAwake;

    /// <summary>
    /// Copies the reference at this moment; a sprite that arrives later changes Icon but not this
    /// copy.
    /// </summary>
    private void Awake() => SeenOnAwake = Icon;
}

/// <summary>Answers atlas requests from the time it wakes by loading the fixture bundle, as a game's loader does.</summary>
public sealed class FixtureAtlasLoader : ScriptComponent
{
    /// <summary>
    /// Static, so it outlives each test; the constructor of the test class empties it.
    /// </summary>
    public static readonly List<string> Asked = new();

    private void Awake() => SpriteAtlasRequests.AtlasRequested += Answer;

    /// <summary>
    /// The event is static too, and a handler left on it would go on answering requests after its
    /// object is gone.
    /// </summary>
    private void OnDestroy() => SpriteAtlasRequests.AtlasRequested -= Answer;

    private static void Answer(string name, Action<SpriteAtlas> reply)
    {
        Asked.Add(name);
        // Looks for a loaded bundle first, because loading a second one of the same name is
        // refused and gives null.
        var bundle = Bundle.FindLoaded("everything") ?? Bundle.LoadFromMemory(Fixtures.Everything().ToArray())!;
        // Requests carry the atlas's name, not its path, so the name is compared before replying.
        // A request for another atlas stays unanswered.
        if (bundle.LoadAsset<SpriteAtlas>(Fixtures.Atlas) is { } atlas && atlas.Name == name)
            reply(atlas);
    }
}

public class AtlasSpriteReferenceTests : AssetTest
{
    /// <summary>
    /// The part before '#' is the atlas's asset path, the part after it the sprite's name in the
    /// atlas.
    /// </summary>
    private const string Left = Fixtures.Atlas + "#left";

    public AtlasSpriteReferenceTests() => FixtureAtlasLoader.Asked.Clear();

    /// <summary>
    /// Builds a scene file in which Hero refers to the icon twice, from Image.Sprite and
    /// SpriteHolder.Icon, and to "#whole" from the second item of Frames. The loader, when wanted,
    /// is listed before Hero.
    /// </summary>
    private static string Scene(bool withLoader, string icon = Left) =>
        "{\"objects\": [" +
        (withLoader ? "{\"id\": 1, \"name\": \"Loader\", \"components\": [{\"type\": \"Lantern.Tests.Bundles.FixtureAtlasLoader\"}]}," : "") +
        "{\"id\": 2, \"name\": \"Hero\", \"components\": [" +
        "{\"type\": \"Lantern.UI.Image\", \"fields\": {\"Sprite\": {\"asset\": \"" + icon + "\"}}}," +
        "{\"type\": \"Lantern.Tests.Bundles.SpriteHolder\", \"fields\": {\"Icon\": {\"asset\": \"" + icon + "\"}, \"Frames\": [null, {\"asset\": \"" + Fixtures.Atlas + "#whole\"}]}}]}]}";

    /// <summary>
    /// Builds the file into the active scene and returns Hero; Single fails the test if there is
    /// not exactly one.
    /// </summary>
    private static SceneObject Hero(string json) =>
        SceneFile.Parse(json, "Assets/Scenes/Shop.prefab").BuildInto(Lantern.Scenes.SceneManager.ActiveScene).Single(o => o.Name == "Hero");

    [Fact]
    public void A_sprite_whose_atlas_is_not_loaded_is_asked_for_and_a_loader_in_the_same_file_answers()
    {
        var hero = Hero(Scene(withLoader: true));

        var holder = hero.GetComponent<SpriteHolder>()!;
        Assert.Empty(LoggedErrors);
        Assert.Equal("left", hero.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("left", holder.Icon!.Name);
        // The null item keeps its place, so the answered sprite lands at index 1.
        Assert.Equal([null, "whole"], holder.Frames.Select(f => f?.Name));
        // The first field answered loaded the atlas; the others found it loaded.
        Assert.Equal(["Icons"], FixtureAtlasLoader.Asked);
        // Awake ran before the loader could answer.
        Assert.Null(holder.SeenOnAwake);
    }

    [Fact]
    public void With_a_loader_already_awake_the_sprite_is_there_when_the_object_wakes()
    {
        // Added in code, so it is listening before the scene file is built; the request is
        // answered in time for Hero's Awake.
        new SceneObject("Loader").AddComponent<FixtureAtlasLoader>();

        var holder = Hero(Scene(withLoader: false)).GetComponent<SpriteHolder>()!;

        Assert.Equal("left", holder.SeenOnAwake!.Name);
        Assert.Equal(["Icons"], FixtureAtlasLoader.Asked);
    }

    /// <summary>
    /// Two different failures: no handler provides the atlas, or the atlas arrives but lacks the
    /// sprite.
    /// </summary>
    [Theory]
    [InlineData(false, Left, "sprite 'left' of atlas 'Icons' was not found: the atlas is not loaded and no handler answered its request")]
    [InlineData(true, Fixtures.Atlas + "#gone", "sprite atlas 'Icons' has no sprite 'gone'")]
    public void A_sprite_nobody_provides_is_reported_with_its_field(bool withLoader, string icon, string expected)
    {
        var hero = Hero(Scene(withLoader, icon));

        // Both fields that use the icon must be reported, each under its own name.
        Assert.Contains(LoggedErrors, e => e.Contains("field 'Icon'") && e.EndsWith(expected));
        Assert.Contains(LoggedErrors, e => e.Contains("component 'Lantern.UI.Image', field 'Sprite'") && e.EndsWith(expected));
        Assert.Null(hero.GetComponent<SpriteHolder>()!.Icon);
        // The rest of the field's object still loads.
        Assert.Equal(withLoader ? "whole" : null, hero.GetComponent<SpriteHolder>()!.Frames[1]?.Name);
    }

    [Fact]
    public void A_sprite_set_by_reference_on_an_image_or_renderer_asks_for_its_atlas_and_the_latest_answer_wins()
    {
        // Keeps the replies instead of calling them, so the test decides when the answers come.
        var pending = new List<(string Name, Action<SpriteAtlas> Reply)>();
        void Later(string name, Action<SpriteAtlas> reply) => pending.Add((name, reply));
        SpriteAtlasRequests.AtlasRequested += Later;
        try
        {
            var obj = new SceneObject("Hero");
            var image = obj.AddComponent<Image>();
            var renderer = obj.AddComponent<SpriteRenderer>();

            // False means that the sprite was not set during the call and has been asked for.
            Assert.False(image.SetSprite(Left));
            Assert.False(image.SetSprite(Fixtures.Atlas + "#whole"));
            Assert.False(renderer.SetSprite(Left));
            // One request per call, even for the same atlas, so there are three replies to give.
            Assert.Equal(["Icons", "Icons", "Icons"], pending.Select(p => p.Name));
            Assert.Null(image.Sprite);

            var atlas = Bundle.LoadFromMemory(Fixtures.Everything().ToArray())!.LoadAsset<SpriteAtlas>(Fixtures.Atlas)!;
            // Replies in the order asked: image "left", image "whole", renderer "left". The image
            // must end with its second choice.
            foreach (var (_, reply) in pending)
                reply(atlas);
            Assert.Equal("whole", image.Sprite!.Name);
            Assert.Equal("left", renderer.Sprite!.Name);

            // Loaded now: set at once, without asking.
            Assert.True(image.SetSprite(Left));
            Assert.True(renderer.SetSprite(Fixtures.Sprite));
            // The second name belongs to a sprite asset of its own, referred to by a plain path
            // without '#'.
            Assert.Equal(("left", "Hero"), (image.Sprite.Name, renderer.Sprite.Name));
            // Still three, so neither of the last two calls raised a request.
            Assert.Equal(3, pending.Count);
        }
        finally
        {
            // Runs even when an assertion fails, so the static event does not carry this handler
            // into other tests.
            SpriteAtlasRequests.AtlasRequested -= Later;
        }
    }
}
