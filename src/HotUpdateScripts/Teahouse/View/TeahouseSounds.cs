using Lantern.Audio;

namespace HotUpdateScripts.Teahouse.View;

/// <summary>
/// The teahouse's short sounds, by their names in the content's audio folder ("Audio/" + name + ".wav"), played once
/// each over whatever plays, through the game's audio source; and the player's sound switch, which is the
/// engine's global one.
/// </summary>
public sealed class TeahouseSounds(AudioSource source, TeahouseArt art)
{
    public const string Tap = "tap";
    public const string CookStart = "cook_start";
    public const string CookDone = "cook_done";
    public const string Coin = "coin";
    public const string Served = "served";
    public const string CustomerLeave = "customer_leave";
    public const string Leaflet = "leaflet";
    public const string Purchase = "purchase";

    /// <summary>True while the player has switched sound off (for every sound of the game).</summary>
    public bool Muted
    {
        get => Sound.Muted;
        set => Sound.Muted = value;
    }

    /// <summary>Plays the sound <paramref name="name"/> once; a sound the content lacks is logged once and left out.</summary>
    public void Play(string name)
    {
        if (art.Clip(name) is { } clip)
            source.PlayOneShot(clip);
    }
}
