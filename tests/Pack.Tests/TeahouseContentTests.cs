/*
 * Loads the repository's real pack configuration, collects the Main package's assets without
 * building bundles, and checks the teahouse pictures, sprites and sounds among them. Textures
 * lists the expected names and sizes; the test looks each up by asset path, decodes it and
 * measures it. Adding, resizing or removing a picture therefore means changing that list as well.
 */
using Lantern.Assets;

namespace Pack.Tests;

/// <summary>The teahouse's pictures and sounds in the repository's content, as the game's pack configuration collects them.</summary>
public sealed class TeahouseContentTests
{
    private const string R = ContentTree.Root;

    /// <summary>Every teahouse texture the game uses, with its size.</summary>
    private static Dictionary<string, (int Width, int Height)> Textures()
    {
        var sizes = new Dictionary<string, (int, int)>
        {
            ["floor_tile"] = (64, 64), ["street_tile"] = (64, 64), ["wall"] = (256, 96), ["door"] = (96, 128),
            ["counter"] = (192, 96), ["stove"] = (96, 96), ["stove_lit"] = (96, 96), ["table"] = (96, 80),
            ["chair"] = (48, 48), ["plant"] = (64, 96), ["lantern_hang"] = (48, 72), ["bubble"] = (96, 80),
            ["coin"] = (32, 32), ["heart_full"] = (24, 24), ["heart_empty"] = (24, 24), ["progress_back"] = (96, 16),
            ["progress_fill"] = (96, 16), ["leaflet"] = (40, 48), ["button_round"] = (96, 96), ["icon_shop"] = (64, 64),
            ["icon_settings"] = (64, 64), ["icon_sound_on"] = (64, 64), ["icon_sound_off"] = (64, 64),
            ["panel_wood"] = (256, 256), ["tab_on"] = (128, 48), ["tab_off"] = (128, 48), ["red_dot"] = (24, 24),
            ["guide_character"] = (128, 192), ["click_ring"] = (64, 64), ["lantern_glow"] = (128, 128),
            ["lantern_stand"] = (72, 120), ["icon_view"] = (64, 64), ["table_four"] = (144, 128),
        };
        foreach (var recipe in new[] { "tea", "dumpling", "tangyuan", "mooncake", "noodles" })
            sizes["dish_" + recipe] = (48, 48);
        foreach (var page in new[] { "guests", "cooking", "serving", "shop", "festival" })
            sizes["help_" + page] = (400, 240);
        // Four kinds, four directions and three frames make 48 pictures, such as
        // customer_lady_left_2.
        foreach (var kind in new[] { "scholar", "merchant", "lady", "child" })
        {
            foreach (var direction in new[] { "down", "up", "left", "right" })
            {
                for (var frame = 0; frame < 3; frame++)
                    sizes[$"customer_{kind}_{direction}_{frame}"] = (48, 64);
            }
        }
        return sizes;
    }

    [Fact]
    public void Every_teahouse_texture_with_its_sprite_and_every_sound_is_packed_under_its_name()
    {
        var config = PackConfig.Load(Path.Combine(Repository.Root(), "content", "pack.json"));
        var content = config.Resolve(config.Content);
        // ToDictionary throws if two collected assets share a path, so duplicates fail here.
        var assets = AssetCollector.Collect(content, config.Packages.Single(p => p.Name == "Main")).ToDictionary(a => a.AssetPath);

        foreach (var (name, (width, height)) in Textures())
        {
            var texture = assets[$"{R}Texture/Teahouse/{name}.png"];
            var image = Texture.FromImage(name, texture.ReadBytes());
            Assert.True((image.Width, image.Height) == (width, height), $"{name} is {image.Width}x{image.Height}, not {width}x{height}");
            Assert.Equal(SourceRole.Dependency, texture.Role);
            var sprite = System.Text.Json.JsonSerializer.Deserialize<SpriteData>(assets[$"{R}Sprite/Teahouse/{name}.sprite"].ReadBytes(), AssetCodec.JsonOptions)!;
            // The sprite must point back to the texture of the same name, at 100 pixels per unit.
            Assert.Equal(($"{R}Texture/Teahouse/{name}.png", 100f), (sprite.Texture, sprite.PixelsPerUnit));
        }
        // The loop above finds missing pictures; equal counts also rule out packed ones that the
        // list does not name.
        Assert.Equal(Textures().Count, assets.Keys.Count(p => p.StartsWith(R + "Texture/Teahouse/", StringComparison.Ordinal)));

        foreach (var name in new[] { "tap", "cook_start", "cook_done", "coin", "served", "customer_leave", "leaflet", "purchase" })
        {
            // Short, soft, and silent at both ends (a sound cut off mid-wave clicks).
            var clip = AudioClip.FromWav(name, assets[$"{R}Audio/{name}.wav"].ReadBytes());
            // Widened to int first, because Math.Abs throws for the smallest short, -32768.
            // Dividing by 32768 puts the peak between 0 and 1, so 0.2 to 0.6 means roughly 6554 to
            // 19660.
            var peak = clip.Samples.Max(s => Math.Abs((int)s)) / 32768.0;
            Assert.True((clip.SampleRate, clip.Channels) == (22050, 1), name);
            Assert.InRange(clip.Length, 0.03f, 1.5f);
            Assert.InRange(peak, 0.2, 0.6);
            Assert.True(Math.Abs((int)clip.Samples[0]) < 300 && Math.Abs((int)clip.Samples[^1]) < 300, $"{name} starts or ends with a click");
        }

        foreach (var name in new[] { "music_teahouse", "music_festival" })
        {
            // A small loop of a few bars that joins itself without a click: its end leads into its start.
            var file = assets[$"{R}Audio/{name}.wav"].ReadBytes();
            var clip = AudioClip.FromWav(name, file);
            var peak = clip.Samples.Max(s => Math.Abs((int)s)) / 32768.0;
            Assert.True((clip.SampleRate, clip.Channels) == (11025, 1), name);
            Assert.InRange(clip.Length, 6f, 14f);
            // At two bytes a sample, the longest allowed loop of 14 seconds takes 308,700 bytes,
            // just within this limit.
            Assert.InRange(file.Length, 1, 320_000);
            Assert.InRange(peak, 0.2, 0.6);
            // When the loop restarts, the last sample is followed by the first, so their
            // difference is the jump that is heard.
            var step = Math.Abs(clip.Samples[0] - clip.Samples[^1]);
            var usual = Enumerable.Range(1, clip.Samples.Length - 1).Average(i => Math.Abs(clip.Samples[i] - clip.Samples[i - 1]));
            // The allowed jump grows with the music's own movement: an average step of 150 allows
            // less than 800. The added 200 keeps very smooth music from failing over a tiny jump.
            Assert.True(step < 4 * usual + 200, $"{name} jumps by {step} where it loops (a step is {usual:0} on average)");
        }
    }
}
