namespace Lantern.Audio;

/// <summary>What kind of sound a source plays: the player switches effects and music on and off apart.</summary>
public enum AudioChannel
{
    /// <summary>Short sounds of the game (taps, coins); silenced by <see cref="Sound.Muted"/>.</summary>
    Effects,

    /// <summary>Background music; silenced by <see cref="Sound.Muted"/> and by <see cref="Sound.MusicMuted"/>.</summary>
    Music,
}
