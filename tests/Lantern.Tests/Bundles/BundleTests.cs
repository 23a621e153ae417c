/*
 * Tests the life of a bundle: loading it from memory, reading assets from it, resolving references
 * between assets, and unloading it. Most tests load the fixture bundle "everything", which has one
 * asset of each type, and others write a small bundle for one situation. Loaded bundles are kept
 * in a list shared by the engine, so a bundle's name must be free before it can be loaded. Async
 * requests run by stepping Host, which Host.Await does until the task ends, or finish at once when
 * their result is read.
 */
using System.Numerics;
using System.Text;
using Lantern.Assets;
using Lantern.Bundles;

namespace Lantern.Tests.Bundles;

public class BundleTests : AssetTest
{
    /// <summary>
    /// Upper limit for each Host.Await, so a request that does not complete fails its test instead
    /// of hanging it.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    [Fact]
    public void Every_asset_type_round_trips_through_a_bundle_with_its_references()
    {
        var bundle = Bundle.LoadFromMemory(Fixtures.Everything().ToArray())!;
        Assert.NotNull(bundle);
        Assert.Equal("everything", bundle.Name);
        // One path for each stored asset; the two sprites inside the atlas have no entry of their
        // own.
        Assert.Equal(12, bundle.GetAllAssetPaths().Length);

        var texture = bundle.LoadAsset<Texture>(Fixtures.Texture)!;
        Assert.Equal(("Hero", AssetType.Texture, Fixtures.Texture, 4, 2), (texture.Name, texture.Type, texture.AssetPath, texture.Width, texture.Height));
        Assert.Equal(new Color(1, 0, 0), texture.GetPixel(1, 1));
        // Four bytes per pixel, row by row: row 1, column 3 of a 4-pixel-wide image is pixel 7,
        // and its alpha is byte 7 * 4 + 3 = 31, the last of 32.
        Assert.Equal(128, texture.Pixels[(1 * 4 + 3) * 4 + 3]);

        var sprite = bundle.LoadAsset<Sprite>(Fixtures.Sprite)!;
        // References lead to the asset already built, not to a second copy.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new Rect(2, 0, 2, 2), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0), sprite.Pivot);
        // The rect is 2 by 2 pixels and the size 1 by 1, so two pixels make one unit here.
        Assert.Equal(new Vector2(1, 1), sprite.Size);

        var sound = bundle.LoadAsset<Lantern.Assets.AudioClip>(Fixtures.Sound)!;
        Assert.Equal(("Coin", AssetType.AudioClip), (sound.Name, sound.Type));
        Assert.Equal([0, 1000, -1000, 0], sound.Samples);

        var atlas = bundle.LoadAsset<SpriteAtlas>(Fixtures.Atlas)!;
        Assert.Equal(2, atlas.SpriteCount);
        Assert.Equal(new Rect(0, 0, 4, 2), atlas.GetSprite("whole")!.Rect);
        // A '#' path reaches into the atlas and returns the very sprite the atlas holds.
        Assert.Same(atlas.GetSprite("left"), bundle.LoadAsset<Sprite>(Fixtures.Atlas + "#left"));

        var text = bundle.LoadAsset<TextAsset>(Fixtures.Text)!;
        Assert.Equal("{\"items\":[\"剑\"]}", text.Text);
        // 0xEF is the first byte of a UTF-8 byte order mark: Bytes keeps the mark, while Text
        // above comes without it.
        Assert.Equal(0xEF, text.Bytes[0]);

        Assert.Equal(Fixtures.FontBytes(), bundle.LoadAsset<Font>(Fixtures.Font)!.Data);
        Assert.Equal("Sprites/Additive", bundle.LoadAsset<Shader>(Fixtures.Shader)!.EffectName);

        var material = bundle.LoadAsset<Material>(Fixtures.Material)!;
        Assert.Equal("Sprites/Additive", material.Shader.EffectName);
        // A property can be read by its numeric id, as here, or by its name, as on the next line.
        Assert.Equal(2.5f, material.GetFloat(Shader.PropertyToId("_Glow")));
        Assert.Equal(new Vector4(1, 2, 0, 0), material.GetVector("_Offset"));
        // Colours are stored in 8 bits per channel, hence 128 / 255 and not exactly one half.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), material.Color);

        Assert.Equal("{\"objects\":[]}", bundle.LoadAsset<PrefabAsset>(Fixtures.Prefab)!.Json);
        var scene = bundle.LoadAsset<SceneAsset>(Fixtures.Scene)!;
        Assert.Equal(("Game", "{\"name\":\"Game\"}"), (scene.Name, scene.Json));

        var clip = bundle.LoadAsset<AnimationClip>(Fixtures.Clip)!;
        // One clip can mix a sprite asset with a sprite from an atlas, and both resolve to the
        // shared objects.
        Assert.Equal([sprite, atlas.GetSprite("left")], clip.Frames.Select(f => f.Sprite));
        Assert.Equal(0.2f, clip.Length, 4);
        Assert.Equal(("OnStep", 3), (clip.Events[0].Function, clip.Events[0].IntParameter));

        var controller = bundle.LoadAsset<AnimatorController>(Fixtures.Controller)!;
        Assert.Equal("Idle", controller.DefaultState);
        Assert.Same(clip, controller.GetState("Walk")!.Clip);
        Assert.Equal(AnimatorConditionMode.Greater, controller.Transitions[0].Conditions[0].Mode);
        // A reference that failed to resolve would have left an error here.
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void An_asset_is_built_once_and_typed_reads_of_another_type_give_null()
    {
        var bundle = Bundle.LoadFromMemory(Fixtures.Everything().ToArray())!;
        // The untyped and the typed read share one cached object.
        Assert.Same(bundle.LoadAsset(Fixtures.Texture), bundle.LoadAsset<Texture>(Fixtures.Texture));
        // Asking for the wrong type gives null and no exception, just as a missing path does on
        // the next line.
        Assert.Null(bundle.LoadAsset<Sprite>(Fixtures.Texture));
        Assert.Null(bundle.LoadAsset("Assets/Missing.png"));
        Assert.Equal(AssetType.Scene, bundle.GetAssetType(Fixtures.Scene));
        Assert.Equal(12, bundle.LoadAllAssets().Length);
        // One sprite, one texture and one atlas. The sprites inside the atlas are not listed,
        // which is also why the next line finds a single sprite.
        Assert.Equal(3, bundle.LoadAllAssets<Asset>().Count(a => a is Sprite or Texture or SpriteAtlas));
        Assert.Single(bundle.LoadAllAssets<Sprite>());
    }

    [Fact]
    public void A_scene_references_assets_of_another_loaded_bundle_and_is_found_by_path()
    {
        // Holds the texture alone; the sprite in "level" refers to it by path and has to find it
        // across bundles.
        var art = Bundle.LoadFromMemory(new BundleWriter("art").AddTexture(Fixtures.Texture, Fixtures.Png()).ToArray())!;
        var level = Bundle.LoadFromMemory(new BundleWriter("level")
            .AddSprite(Fixtures.Sprite, new SpriteData { Texture = Fixtures.Texture })
            .AddScene(Fixtures.Scene, "{}")
            .ToArray())!;

        Assert.Same(art.LoadAsset(Fixtures.Texture), level.LoadAsset<Sprite>(Fixtures.Sprite)!.Texture);
        Assert.Same(level, Bundle.FindContaining(Fixtures.Scene));
        Assert.Same(level.LoadAsset(Fixtures.Scene), Bundle.FindAsset<SceneAsset>(Fixtures.Scene));
        Assert.Same(art.LoadAsset(Fixtures.Texture), LoadedBundleAssets.Instance.FindAsset(Fixtures.Texture, typeof(Texture)));
        // The path exists but holds a scene, so a search for a prefab finds nothing.
        Assert.Null(Bundle.FindAsset<PrefabAsset>(Fixtures.Scene));
    }

    [Fact]
    public void A_reference_to_an_asset_that_is_not_loaded_logs_an_error_naming_bundle_and_path()
    {
        // The texture's path is in no loaded bundle, so the sprite cannot be built and reads as
        // null.
        var level = Bundle.LoadFromMemory(new BundleWriter("level").AddSprite(Fixtures.Sprite, new SpriteData { Texture = Fixtures.Texture }).ToArray())!;
        Assert.Null(level.LoadAsset(Fixtures.Sprite));
        // One failed reference gives one log line, which must name the bundle, the sprite and the
        // missing texture.
        var error = Assert.Single(LoggedErrors);
        Assert.Contains("'level'", error);
        Assert.Contains(Fixtures.Sprite, error);
        Assert.Contains(Fixtures.Texture, error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unload_removes_the_bundle_and_releases_its_assets_only_when_asked(bool withAssets)
    {
        var bundle = Bundle.LoadFromMemory(Fixtures.Everything().ToArray())!;
        var sprite = bundle.LoadAsset<Sprite>(Fixtures.Sprite)!;
        var atlas = bundle.LoadAsset<SpriteAtlas>(Fixtures.Atlas)!;
        // Taken before unloading; the count has to move in both cases, even when the assets
        // themselves are kept.
        var destroyCount = Asset.DestroyCount;

        bundle.Unload(withAssets);

        Assert.True(bundle.IsDestroyed);
        Assert.NotEqual(destroyCount, Asset.DestroyCount);
        Assert.Empty(Bundle.GetAllLoaded());
        Assert.Null(Bundle.FindAsset(Fixtures.Sprite));
        // Assets survive an unload with false, including the texture reached through the sprite
        // and the sprites inside the atlas.
        Assert.Equal(withAssets, sprite.IsDestroyed);
        Assert.Equal(withAssets, sprite.Texture.IsDestroyed);
        Assert.Equal(withAssets, atlas.GetSprite("left")!.IsDestroyed);
        // The unloaded bundle object can still be called, but it gives null and logs an error
        // naming the bundle.
        Assert.Null(bundle.LoadAsset(Fixtures.Sprite));
        Assert.Contains(LoggedErrors, e => e.Contains("unloaded") && e.Contains("'everything'"));

        // Unloading freed the name, so the same bytes load again, and the new bundle builds its
        // own objects rather than returning the earlier sprite.
        var again = Bundle.LoadFromMemory(Fixtures.Everything().ToArray())!;
        var text = again.LoadAsset<TextAsset>(Fixtures.Text)!;
        Assert.NotSame(sprite, again.LoadAsset<Sprite>(Fixtures.Sprite));
        destroyCount = Asset.DestroyCount;
        // Destroying a single asset moves the count as well, without any bundle being unloaded.
        EngineObject.DestroyImmediate(text);
        Assert.NotEqual(destroyCount, Asset.DestroyCount);
    }

    [Fact]
    public void An_asset_still_being_read_when_its_bundle_is_unloaded_with_its_assets_is_released_too()
    {
        // About 9.4 MB once decoded (1536 * 1536 * 4), so the decode lasts long enough for some of
        // the delays to fall inside it.
        var image = TestPng.Encode(1536, 1536, (x, y) => ((byte)x, (byte)y, (byte)(x ^ y), 255));
        // Unload at several moments of the worker's decode; every outcome must be a released asset.
        foreach (var delayMs in new[] { 0, 1, 2, 4, 8, 16, 32 })
        {
            var bundle = Bundle.LoadFromMemory(new BundleWriter($"big{delayMs}").AddTexture(Fixtures.Texture, image).ToArray())!;
            var request = bundle.LoadAssetAsync<Texture>(Fixtures.Texture);
            Thread.Sleep(delayMs);
            // May come before, during or after the worker's decode, depending on the delay and the
            // machine.
            bundle.Unload(true);

            var texture = Host.Await(request.Task, Timeout);

            // Null means that no texture was handed out. One that was handed out must already be
            // destroyed, or nobody would release it.
            Assert.True(texture is null || texture.IsDestroyed, $"unloaded after {delayMs} ms, the texture is still alive");
        }
    }

    [Fact]
    public void A_bundle_whose_name_is_already_loaded_is_refused_and_the_first_stays()
    {
        var first = Bundle.LoadFromMemory(Fixtures.Everything().ToArray(), "first.bundle")!;
        // The name stored inside the bundle decides, not the label passed here: the labels differ,
        // yet both bundles are called "everything".
        Assert.Null(Bundle.LoadFromMemory(Fixtures.Everything().ToArray(), "second.bundle"));
        Assert.Contains("Bundle 'everything' (second.bundle) cannot be loaded: a bundle of that name is already loaded.", LoggedErrors);
        // The refusal leaves the first bundle loaded and adds nothing beside it.
        Assert.Equal([first], Bundle.GetAllLoaded());

        var request = Bundle.LoadFromMemoryAsync(Fixtures.Everything().ToArray());
        // The async path refuses it as well, ending with a null result and the reason in Error
        // rather than a faulted task.
        Assert.Null(Host.Await(request.Task, Timeout));
        Assert.Contains("already loaded", request.Error);
    }

    [Fact]
    public void Async_build_reports_progress_and_completes_on_the_main_thread()
    {
        var writer = new BundleWriter("many");
        for (var i = 0; i < 2000; i++)
            writer.AddTextAsset($"Assets/T{i}.txt", "x");
        var request = Bundle.LoadFromMemoryAsync(writer.ToArray());
        // The test's own thread steps the host, so it counts as the main thread; the handler
        // compares its thread with this one.
        var mainThread = Environment.CurrentManagedThreadId;
        var completedOnMain = false;
        request.Completed += _ => completedOnMain = Environment.CurrentManagedThreadId == mainThread;

        var bundle = Host.Await(request.Task, Timeout);

        Assert.True(completedOnMain);
        // A successful request ends with full progress and an empty error text, never a null one.
        Assert.Equal(1f, request.Progress);
        Assert.Same(bundle, request.Bundle);
        Assert.Equal(string.Empty, request.Error);
        Assert.Equal([bundle!], Bundle.GetAllLoaded());
    }

    [Fact]
    public void Taking_the_bundle_at_once_finishes_the_build_and_notifies_in_the_next_frame()
    {
        var request = Bundle.LoadFromMemoryAsync(Fixtures.Everything().ToArray());
        var notified = 0;
        request.Completed += _ => notified++;

        // Reading Bundle does not wait for a frame: it completes the build within the getter.
        var bundle = request.Bundle;

        Assert.NotNull(bundle);
        Assert.True(request.IsDone);
        Assert.Equal([bundle], Bundle.GetAllLoaded());
        // The bundle is already registered, but Completed has not been raised; callers that take
        // the result early are still notified from a frame, and just once.
        Assert.Equal(0, notified);
        Host.Step();
        Assert.Equal(1, notified);
        // The step that raised the event has also completed the task, so the Await below gets the
        // same bundle.
        Assert.True(request.Task.IsCompletedSuccessfully);
        Assert.Same(bundle, Host.Await(request.Task, Timeout));
    }

    [Fact]
    public void Async_asset_reads_complete_with_the_shared_asset_and_can_be_taken_at_once()
    {
        var bundle = Bundle.LoadFromMemory(Fixtures.Everything().ToArray())!;
        var request = bundle.LoadAssetAsync<Sprite>(Fixtures.Sprite);
        var asset = Host.Await(request.Task, Timeout);
        // Sync and async reads share one cache, so both return the same object.
        Assert.Same(bundle.LoadAsset(Fixtures.Sprite), asset);

        var early = bundle.LoadAssetAsync(Fixtures.Controller);
        // Reading Asset finishes the request at once, as reading Bundle does for a bundle request.
        Assert.IsType<AnimatorController>(early.Asset);
        Assert.True(early.IsDone);

        // The path holds a scene; the task completes normally with null instead of failing.
        var wrongType = bundle.LoadAssetAsync<Texture>(Fixtures.Scene);
        Assert.Null(Host.Await(wrongType.Task, Timeout));
    }

    [Fact]
    public void An_engine_reset_unloads_every_bundle_with_its_assets()
    {
        var bundle = Bundle.LoadFromMemory(Fixtures.Everything().ToArray())!;
        var texture = bundle.LoadAsset<Texture>(Fixtures.Texture)!;
        // Has the effect of Unload(true) on each loaded bundle, so assets held by a test do not
        // outlive the reset.
        Engine.Reset();
        Assert.Empty(Bundle.GetAllLoaded());
        Assert.True(texture.IsDestroyed);
    }

    /// <summary>
    /// Each row is valid JSON with a null where the decoder needs an object or a value, so the
    /// parser accepts it and the decoding has to notice.
    /// </summary>
    [Theory]
    [InlineData(AssetType.AnimationClip, """{ "frames": [ { "time": 0, "sprite": null } ] }""")]
    [InlineData(AssetType.SpriteAtlas, """{ "texture": "Assets/Art/Hero.png", "sprites": [ null ] }""")]
    [InlineData(AssetType.AnimatorController, """{ "states": [ { "name": "a" } ], "transitions": [ { "to": "a", "conditions": [ null ] } ] }""")]
    [InlineData(AssetType.Material, """{ "vectors": { "_Offset": null } }""")]
    [InlineData(AssetType.Sprite, """{ "texture": null }""")]
    public void Stored_data_with_null_members_or_items_is_logged_and_reads_as_null_also_on_a_worker(AssetType type, string json)
    {
        const string path = "Assets/Broken.data";
        // Add stores the bytes under the given type without decoding them, which lets broken data
        // get into a bundle.
        var bundle = Bundle.LoadFromMemory(new BundleWriter("broken").Add(path, type, Encoding.UTF8.GetBytes(json)).ToArray())!;

        Assert.Null(bundle.LoadAsset(path));
        Assert.Null(Host.Await(bundle.LoadAssetAsync(path).Task, Timeout));
        // The direct and the async read together leave one error, so the failure is remembered and
        // not logged again.
        Assert.StartsWith($"Bundle 'broken': {type} '{path}' does not decode: ", Assert.Single(LoggedErrors));
    }

    [Theory]
    [InlineData("not an image")]
    [InlineData("huge")]
    public void An_undecodable_or_oversized_image_is_logged_and_reads_as_null(string kind)
    {
        var png = kind == "huge" ? Fixtures.Png() : "no image here"u8.ToArray();
        // Byte 16 of a PNG is the big-endian width in its header, after the 8-byte signature and
        // the 8 bytes that open the chunk. The image now claims to be 100000 pixels wide and keeps
        // its height of 2.
        if (kind == "huge")
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 100_000);
        var bundle = Bundle.LoadFromMemory(new BundleWriter("bad").AddTexture(Fixtures.Texture, png).ToArray())!;

        Assert.Null(bundle.LoadAsset(Fixtures.Texture));
        // Read a second time on purpose: it gives null again but adds no second error, as the
        // Single below requires.
        Assert.Null(bundle.LoadAsset(Fixtures.Texture));
        var error = Assert.Single(LoggedErrors);
        Assert.StartsWith($"Bundle 'bad': Texture '{Fixtures.Texture}' does not decode: ", error);
        if (kind == "huge")
            Assert.Contains("100000x2", error);
    }
}
