/*
 * Checks that glyph caches belong to font objects and that a destroyed font's cache lives until
 * the next sweep.
 */
using Lantern.Desktop.Text;
using LanternFont = Lantern.Assets.Font;

namespace Lantern.Desktop.Tests;

/// <summary>Glyph caches of the font library, without a window.</summary>
public class FontLibraryTests
{
    [Fact]
    public void A_released_font_falls_back_to_the_default_and_its_cache_is_dropped_by_the_sweep()
    {
        using var fonts = new FontLibrary();
        // Both fonts are made from the same bytes, so separate caches show that the font object is
        // the key, not its data.
        var kept = new LanternFont("kept", File.ReadAllBytes(fonts.DefaultFontPath));
        var released = new LanternFont("released", File.ReadAllBytes(fonts.DefaultFontPath));
        var keptCache = fonts.Get(kept);
        var releasedCache = fonts.Get(released);
        Assert.NotSame(keptCache, releasedCache);

        EngineObject.DestroyImmediate(released);
        Assert.Same(fonts.Get(null), fonts.Get(released));
        // Destroying the font alone frees nothing; both caches still count here.
        Assert.Equal(2, fonts.CachedFonts);

        fonts.Sweep();
        Assert.Equal(1, fonts.CachedFonts);
        Assert.Same(keptCache, fonts.Get(kept));
    }
}
