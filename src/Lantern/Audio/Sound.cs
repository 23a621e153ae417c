using System.Diagnostics.CodeAnalysis;

namespace Lantern.Audio;

/// <summary>
/// The process-wide sound state: where sounds go (<see cref="Output"/>), the game's sound on/off
/// switch (<see cref="Muted"/>) and master volume, and a record of the sounds started lately
/// (<see cref="Played"/>), which tests read. Main thread only. The switches
/// and the volume outlive <see cref="Engine.Reset"/> (they are the player's choice); the playing
/// sounds and the record do not.
/// </summary>
public static class Sound
{
    /// <summary>How many started sounds <see cref="Played"/> keeps; older ones are dropped first.</summary>
    public const int PlayedCapacity = 256;

    private static readonly List<PlayedSound> PlayedSounds = new();
    private static IAudioOutput _output = new SilentAudioOutput();
    private static bool _muted;
    private static bool _musicMuted;
    private static float _volume = 1f;

    /// <summary>Raised with the new value when <see cref="Muted"/> changes.</summary>
    public static event Action<bool>? MutedChanged;

    /// <summary>Where sounds go; setting it stops every playing sound. Null sets a silent output.</summary>
    [AllowNull]
    public static IAudioOutput Output
    {
        get => _output;
        set
        {
            AudioSystem.Existing?.StopAll();
            _output = value ?? new SilentAudioOutput();
        }
    }

    /// <summary>The sound switch: while true nothing is heard; playing loops go quiet and come back when it is turned off.</summary>
    public static bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value)
                return;
            _muted = value;
            AudioSystem.Existing?.RefreshVolumes();
            MutedChanged?.Invoke(value);
        }
    }

    /// <summary>The music switch: while true the sources of <see cref="AudioChannel.Music"/> are silent; their loops come back when it is turned off.</summary>
    public static bool MusicMuted
    {
        get => _musicMuted;
        set
        {
            if (_musicMuted == value)
                return;
            _musicMuted = value;
            AudioSystem.Existing?.RefreshVolumes();
        }
    }

    /// <summary>Master volume from 0 to 1, applied to every sound.</summary>
    public static float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The master volume must be a number from 0 to 1.");
            _volume = Math.Clamp(value, 0f, 1f);
            AudioSystem.Existing?.RefreshVolumes();
        }
    }

    /// <summary>The sounds started audibly, oldest first (at most <see cref="PlayedCapacity"/>).</summary>
    public static IReadOnlyList<PlayedSound> Played => PlayedSounds;

    /// <summary>Empties <see cref="Played"/>.</summary>
    public static void ClearPlayed() => PlayedSounds.Clear();

    /// <summary>Whether any sound with the clip name <paramref name="clip"/> was started since the record was last cleared.</summary>
    public static bool WasPlayed(string clip) => PlayedSounds.Exists(p => p.Clip == clip);

    internal static void Record(PlayedSound sound)
    {
        if (PlayedSounds.Count == PlayedCapacity)
            PlayedSounds.RemoveAt(0);
        PlayedSounds.Add(sound);
    }
}
