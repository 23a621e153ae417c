/*
 * Checks that an atlas asked for by name comes from a loaded bundle if one has it, and otherwise
 * from the AtlasRequested handlers.
 */
using Lantern.Assets;
using Lantern.Bundles;

namespace Lantern.Tests.Bundles;

public class SpriteAtlasRequestTests : AssetTest
{
    [Fact]
    public void A_loaded_atlas_is_handed_over_and_a_missing_one_goes_to_the_handler()
    {
        var bundle = Bundle.LoadFromMemory(Fixtures.Everything().ToArray())!;
        SpriteAtlas? got = null;
        // 'Icons' is the file name of the atlas path without its extension. The atlas has not been
        // loaded yet, so the request itself must load it.
        Assert.True(SpriteAtlasRequests.Request("Icons", a => got = a));
        Assert.Same(bundle.LoadAsset(Fixtures.Atlas), got);

        var asked = new List<string>();
        void Answer(string name, Action<SpriteAtlas> reply)
        {
            asked.Add(name);
            if (name == "Late")
                reply(new SpriteAtlas("Late", []));
        }
        SpriteAtlasRequests.AtlasRequested += Answer;
        try
        {
            got = null;
            Assert.True(SpriteAtlasRequests.Request("Late", a => got = a));
            Assert.Equal("Late", got!.Name);
            // The handler is asked but does not reply, so the request reports false.
            Assert.False(SpriteAtlasRequests.Request("Nowhere", _ => throw new InvalidOperationException("never answered")));
            Assert.Equal(["Late", "Nowhere"], asked);
        }
        finally
        {
            // The event is static, so a handler left on it would answer requests of later tests.
            SpriteAtlasRequests.AtlasRequested -= Answer;
        }
    }
}
