/*
 * Damages one asset's data inside an otherwise intact bundle and checks that the harm stays with
 * that asset. The intact bundle is parsed once and shared; With writes a new bundle from it with
 * one entry's bytes swapped. A failed load must log one error naming bundle and asset, while the
 * others still load.
 */
using Lantern.Assets;
using Lantern.Bundles;

namespace Lantern.Tests.Bundles;

public sealed class DamagedAssetTests : AssetTest
{
    private static readonly BundleFile Whole = BundleReader.Read(Fixtures.Everything().ToArray(), "everything");

    public static TheoryData<string> Paths => [.. Whole.Entries.Select(e => e.AssetPath)];

    /// <summary>The fixture bundle with the data of <paramref name="damaged"/> replaced, the rest as it was.</summary>
    private static byte[] With(string damaged, byte[] data)
    {
        var writer = new BundleWriter("everything");
        foreach (var entry in Whole.Entries)
            writer.Add(entry.AssetPath, entry.Type, entry.AssetPath == damaged ? data : Whole.GetData(entry).ToArray());
        return writer.ToArray();
    }

    [Fact]
    public void An_image_whose_chunk_runs_past_its_end_is_the_bundle_error_of_that_texture()
    {
        var png = TestPng.Encode(64, 64, (x, y) => ((byte)x, (byte)y, 0, 255));
        // The 8-byte signature and the 25-byte IHDR chunk put the IDAT length at bytes 33 to 36,
        // so this changes its lowest byte.
        png[36] = 106;
        var bundle = Bundle.LoadFromMemory(With(Fixtures.Texture, png))!;

        Assert.Null(bundle.LoadAsset(Fixtures.Texture));

        Assert.StartsWith($"Bundle 'everything': Texture '{Fixtures.Texture}' does not decode: ", Assert.Single(LoggedErrors));
        Assert.NotNull(bundle.LoadAsset(Fixtures.Text));
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Damaged_data_of_one_asset_is_a_bundle_error_naming_bundle_and_asset_and_the_others_load(string path)
    {
        var original = Whole.GetData(Whole.Entries.Single(e => e.AssetPath == path)).ToArray();
        // Seeded from the path, so a failing trial repeats on the next run.
        var random = new Random(path.Length * 7919);
        for (var trial = 0; trial < 40; trial++)
        {
            var data = original.ToArray();
            // Even trials keep a prefix of the data, odd ones overwrite one to three bytes. Either
            // can leave the data unchanged or still readable, so a successful load is accepted
            // below.
            if (trial % 2 == 0 || data.Length == 0)
                data = data[..random.Next(0, data.Length + 1)];
            else
            {
                for (var flips = random.Next(1, 4); flips > 0; flips--)
                    data[random.Next(data.Length)] = (byte)random.Next(256);
            }
            var bundle = Bundle.LoadFromMemory(With(path, data))!;
            var errorsBefore = LoggedErrors.Count;

            var asset = bundle.LoadAsset(path);

            if (asset is null)
            {
                // Errors pile up over the trials, so those logged before this load are skipped.
                var error = Assert.Single(LoggedErrors.Skip(errorsBefore));
                Assert.StartsWith("Bundle 'everything': ", error);
                Assert.Contains($"'{path}'", error);
            }
            // The types left out name other assets, as a sprite does its texture, and may fail
            // along with the damaged one.
            foreach (var other in Whole.Entries.Where(e => e.AssetPath != path && e.Type is not (AssetType.Sprite or AssetType.SpriteAtlas or AssetType.AnimationClip or AssetType.AnimatorController)))
                Assert.NotNull(bundle.LoadAsset(other.AssetPath));
            bundle.Unload(true);
        }
    }
}
