/*
 * Checks that AtlasLoader answers requests for sprite atlases that are not loaded yet by fetching
 * them from the package through AssetMgr. World builds a package with one atlas and its texture in
 * separate bundles, and each test then triggers a request, either through a scene file or
 * directly, and reads the result from the image, the logs or the cached handles.
 */
using GamePlay.Tool;
using Lantern;
using Lantern.Assets;
using Lantern.Serialization;
using Lantern.UI;
using Varnock.Core;
using Varnock.Tests.Harbor;

namespace Varnock.Tests.Gameplay;

public class AtlasLoaderTests
{
    private const string Atlas = "Assets/HotUpdateResources/SpriteAtlas/Icons.spriteatlas";
    private const string Texture = "Assets/HotUpdateResources/Texture/icons.png";

    /// <summary>A 4x2 opaque red image.</summary>
    private static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAQAAAACCAYAAAB/qH1jAAAAEklEQVR4nGP4z8DwHxkzoAsAAA8hD/EEN8afAAAAAElFTkSuQmCC");

    /// <summary>
    /// The index names the texture as a dependency of the atlas, so loading the atlas needs both
    /// bundles. The two sprites split the 4x2 image into halves, coin at x 0 and gem at x 2.
    /// </summary>
    private static HarborWorld World()
    {
        var world = new HarborWorld();
        world.Package()
            .Index($"<{Atlas}|atlas.bundle|{Texture}>\n<{Texture}|texture.bundle>")
            .Bundle("texture.bundle", w => w.AddTexture(Texture, Png))
            .Bundle("atlas.bundle", w => w.AddSpriteAtlas(Atlas, new SpriteAtlasData
            {
                Texture = Texture,
                Sprites = [new SpriteData { Name = "coin", Width = 2, Height = 2 }, new SpriteData { Name = "gem", X = 2, Width = 2, Height = 2 }],
            }));
        Assert.True(world.Init());
        // Unused assets and log lines left by the start-up are dropped, so the checks on
        // CachedHandlers and Logs reflect the test's own loads.
        AssetMgr.RemoveUnusedAssets();
        world.Logs.Clear();
        return world;
    }

    [Fact]
    public void A_sprite_of_an_atlas_not_loaded_is_answered_from_the_package_by_a_loader_in_the_same_scene()
    {
        using var world = World();

        SceneFile.Parse(
            "{\"objects\": [{\"id\": 1, \"name\": \"AtlasLoader\", \"components\": [{\"type\": \"GamePlay.Tool.AtlasLoader\"}]}," +
            "{\"id\": 2, \"name\": \"Coin\", \"components\": [{\"type\": \"Lantern.UI.Image\", \"fields\": {\"Sprite\": {\"asset\": \"" + Atlas + "#coin\"}}}]}]}",
            "Assets/HotUpdateResources/Prefab/Shop.prefab").Instantiate();

        var image = SceneObject.Find("Coin")!.GetComponent<Image>()!;
        Assert.Empty(world.Logs.Errors);
        Assert.Equal(("coin", 2f), (image.Sprite!.Name, image.Sprite.Rect.Width));
        // Loaded through the asset manager, which holds its handle.
        Assert.Equal(Atlas, Assert.Single(AssetMgr.CachedHandlers).AssetPath);

        // The atlas is loaded by now, so a second sprite from it resolves at once.
        Assert.True(image.SetSprite(Atlas + "#gem"));
        Assert.Equal("gem", image.Sprite.Name);
    }

    [Fact]
    public void Loaders_register_one_handler_and_a_missing_atlas_stays_unanswered()
    {
        using var world = World();
        for (var i = 0; i < 3; i++)
            new SceneObject("AtlasLoader").AddComponent<AtlasLoader>();

        Assert.False(SpriteAtlasRequests.Request("Gone", _ => throw new InvalidOperationException("answered")));
        // Copied before the log is cleared, because the same log then records the direct load to
        // compare with.
        var fromRequest = world.Logs.Lines.ToList();
        world.Logs.Clear();
        Assert.Null(AssetMgr.Load<SpriteAtlas>("Assets/HotUpdateResources/SpriteAtlas/Gone.spriteatlas"));

        // One load's worth of the bundle manager's own lines, nothing of the loader's.
        Assert.NotEmpty(fromRequest);
        // Equal lines show that three loaders caused one load attempt, and that the requested name
        // was turned into the same path as the direct load.
        Assert.Equal(world.Logs.Lines, fromRequest);

        var answered = new List<SpriteAtlas>();
        Assert.True(SpriteAtlasRequests.Request("Icons", answered.Add));
        Assert.Equal("Icons", Assert.Single(answered).Name);
    }
}
