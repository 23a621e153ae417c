using Lantern.Assets;
using Lantern.Logging;

namespace Lantern.Audio;

/// <summary>
/// Plays sounds from its object: <see cref="Play"/> starts <see cref="Clip"/> (replacing what Play
/// started before), <see cref="PlayOneShot"/> lays a clip over whatever plays. Its sounds follow
/// <see cref="Volume"/>, <see cref="Mute"/> and the global <see cref="Sound.Muted"/> switch (music sources
/// also <see cref="Sound.MusicMuted"/>) while they play. Life cycle: with <see cref="PlayOnEnable"/> the clip starts each time the component is
/// enabled; disabling or destroying it stops its sounds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The clip <see cref="Play"/> starts; scene and prefab files set it as <c>{"asset": "path"}</c>.</summary>
    public AudioClip? Clip;

    /// <summary>Loudness from 0 to 1.</summary>
    public float Volume = 1f;

    /// <summary>Silences this source only.</summary>
    public bool Mute;

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped.</summary>
    public bool Loop;

    /// <summary>Effects or music: music also follows <see cref="Sound.MusicMuted"/>.</summary>
    public AudioChannel Channel;

    /// <summary>Starts <see cref="Clip"/> whenever the component is enabled.</summary>
    public bool PlayOnEnable;

    [NonSerialized] private IAudioVoice? _voice;

    /// <summary>True while any sound of this source plays.</summary>
    public bool IsPlaying => !IsDestroyed && AudioSystem.Existing?.IsPlaying(this) == true;

    /// <summary>True while a sound of this source plays loud enough to be heard (not silenced by a switch, a mute or a volume of 0).</summary>
    public bool IsHeard => !IsDestroyed && AudioSystem.Existing?.IsHeard(this) == true;

    /// <summary>Starts <see cref="Clip"/> from the beginning, stopping what the previous Play started.</summary>
    public void Play()
    {
        _voice?.Stop();
        _voice = null;
        if (Clip is null)
        {
            Log.Warning($"AudioSource on '{Name}': Play has no clip to play.");
            return;
        }
        if (CanPlay("Play", Clip))
            _voice = AudioSystem.Instance.Start(this, Clip, 1f, Loop, oneShot: false);
    }

    /// <summary>Plays <paramref name="clip"/> once over what already plays, at <paramref name="volumeScale"/> times <see cref="Volume"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (CanPlay("PlayOneShot", clip))
            AudioSystem.Instance.Start(this, clip, volumeScale, loop: false, oneShot: true);
    }

    /// <summary>Stops every sound of this source.</summary>
    public void Stop()
    {
        _voice = null;
        AudioSystem.Existing?.Stop(this);
    }

    protected internal override void OnComponentEnable()
    {
        if (PlayOnEnable)
            Play();
    }

    protected internal override void OnComponentDisable() => Stop();

    private bool CanPlay(string call, AudioClip clip)
    {
        if (clip.IsDestroyed)
        {
            Log.Warning($"AudioSource on '{Name}': {call} was given clip '{clip.Name}', which was released with its bundle.");
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{Name}': {call} of '{clip.Name}' while the source is disabled or its object inactive; nothing plays.");
            return false;
        }
        return true;
    }
}
