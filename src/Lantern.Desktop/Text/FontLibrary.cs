using FontStashSharp;
using LanternFont = Lantern.Assets.Font;

namespace Lantern.Desktop.Text;

/// <summary>
/// Glyph caches for fonts, drawn on demand so any character of the font (Chinese included) shows up the
/// first time it is used. The default font ships beside the executable in "Fonts/".
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>File name of the default font (WenQuanYi Micro Hei: Latin and Chinese).</summary>
    public const string DefaultFontFile = "WenQuanYiMicroHei.ttf";

    private readonly Dictionary<LanternFont, FontSystem> _systems = new(ReferenceEqualityComparer.Instance);
    private FontSystem? _default;

    /// <summary>Where the default font is read from; beside the executable unless set.</summary>
    public string DefaultFontPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "Fonts", DefaultFontFile);

    /// <summary>The glyph cache of <paramref name="font"/>, or of the default font when it is null or released.</summary>
    public FontSystem Get(LanternFont? font)
    {
        if (font is null || font.IsDestroyed)
            return _default ??= Load(File.ReadAllBytes(DefaultFontPath));
        if (!_systems.TryGetValue(font, out var system))
        {
            system = Load(font.Data);
            _systems[font] = system;
        }
        return system;
    }

    /// <summary>A font of <paramref name="font"/> at a pixel size.</summary>
    public SpriteFontBase GetFont(LanternFont? font, float pixelSize) => Get(font).GetFont(MathF.Max(1f, pixelSize));

    /// <summary>Number of fonts (besides the default) whose glyph caches are held.</summary>
    internal int CachedFonts => _systems.Count;

    /// <summary>Drops the caches (and their glyph textures) of fonts that were released; the renderer calls it every frame.</summary>
    public void Sweep()
    {
        List<LanternFont>? gone = null;
        foreach (var font in _systems.Keys)
        {
            if (font.IsDestroyed)
                (gone ??= new()).Add(font);
        }
        if (gone is null)
            return;
        foreach (var font in gone)
        {
            _systems[font].Dispose();
            _systems.Remove(font);
        }
    }

    public void Dispose()
    {
        _default?.Dispose();
        _default = null;
        foreach (var s in _systems.Values)
            s.Dispose();
        _systems.Clear();
    }

    private static FontSystem Load(byte[] bytes)
    {
        var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
        system.AddFont(bytes);
        return system;
    }
}
