using Lantern.Assets;
using Varnock.Core;

namespace HotUpdateScripts.Meta.Ui;

/// <summary>
/// The teahouse's interface pictures the meta screens are drawn with, loaded once per scene from one
/// sprite folder. A picture that cannot be loaded is reported and left null; the piece is then drawn as
/// a plain rounded shape of its colour.
/// </summary>
public sealed class MetaArt
{
    /// <summary>Border of the wooden panel's nine slices, in its pixels.</summary>
    public const float PanelBorder = 32;

    public Sprite? Panel { get; private init; }

    public Sprite? RoundButton { get; private init; }

    public Sprite? Coin { get; private init; }

    public Sprite? Settings { get; private init; }

    public Sprite? RedDot { get; private init; }

    public Sprite? TabOn { get; private init; }

    public Sprite? TabOff { get; private init; }

    public Sprite? SoundOn { get; private init; }

    public Sprite? SoundOff { get; private init; }

    /// <summary>The tutorial's guide, standing.</summary>
    public Sprite? Guide { get; private init; }

    private readonly Dictionary<string, Sprite?> _named = [];
    private string _folder = "";

    /// <summary>A help page's picture by name (loaded on first use; null when it cannot be loaded).</summary>
    public Sprite? Help(string name) => Named(name);

    /// <summary>Any other picture of the folder by its name (a help page, a dish, a piece of furniture), loaded on first use; null, reported, when it cannot be loaded.</summary>
    public Sprite? Named(string name)
    {
        if (!_named.TryGetValue(name, out var sprite))
            _named[name] = sprite = Picture(_folder, name);
        return sprite;
    }

    /// <summary>The pictures of <paramref name="folder"/> (an asset path ending in "/").</summary>
    public static MetaArt Load(string folder) => new()
    {
        _folder = folder,
        Panel = Picture(folder, "panel_wood"),
        RoundButton = Picture(folder, "button_round"),
        Coin = Picture(folder, "coin"),
        Settings = Picture(folder, "icon_settings"),
        RedDot = Picture(folder, "red_dot"),
        TabOn = Picture(folder, "tab_on"),
        TabOff = Picture(folder, "tab_off"),
        SoundOn = Picture(folder, "icon_sound_on"),
        SoundOff = Picture(folder, "icon_sound_off"),
        Guide = Picture(folder, "guide_character"),
    };

    private static Sprite? Picture(string folder, string name)
    {
        var path = folder + name + ".sprite";
        var sprite = AssetMgr.Load<Sprite>(path);
        if (sprite is null)
            Log.PrintError($"MetaGame: the picture \"{path}\" could not be loaded; a plain shape is drawn instead.");
        return sprite;
    }
}
