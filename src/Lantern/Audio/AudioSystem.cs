using Lantern.Assets;

namespace Lantern.Audio;

/// <summary>
/// Keeps the sounds that audio sources started: each frame (animation phase) ended ones are dropped
/// and the others follow their source's volume and mute and the global switches. A loop started
/// silently is recorded in <see cref="Sound.Played"/> when it is first heard, and a loop silenced
/// on the way each time it is heard again.
/// </summary>
internal sealed class AudioSystem : EngineSystem
{
    private static AudioSystem? _instance;

    private readonly List<Playing> _playing = new();

    /// <summary>The one audio system, registered with the engine on first use.</summary>
    public static AudioSystem Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = new AudioSystem();
                Engine.AddSystem(_instance);
            }
            return _instance;
        }
    }

    /// <summary>The audio system when a sound was ever started, else null.</summary>
    public static AudioSystem? Existing => _instance;

    public override int Order => 40;

    /// <summary>
    /// Starts a sound of <paramref name="source"/>. A sound that would be silent is not started, unless it
    /// loops (it is heard once the source or the switch allows). Null when nothing was started.
    /// </summary>
    public IAudioVoice? Start(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        var volume = VolumeOf(source, volumeScale);
        if (volume <= 0 && !loop)
            return null;
        var voice = Sound.Output.Start(clip, volume, loop);
        if (voice is null)
            return null;
        var playing = new Playing(source, voice, clip, volumeScale, loop, oneShot);
        _playing.Add(playing);
        if (volume > 0)
            playing.Heard(volume);
        return voice;
    }

    /// <summary>Whether any sound of <paramref name="source"/> still plays.</summary>
    public bool IsPlaying(AudioSource source) => _playing.Exists(p => p.Source == source && p.Voice.IsPlaying);

    /// <summary>Whether any sound of <paramref name="source"/> plays at a volume above 0.</summary>
    public bool IsHeard(AudioSource source) => _playing.Exists(p => p.Source == source && p.Voice.IsPlaying && VolumeOf(p.Source, p.Scale) > 0);

    /// <summary>Stops every sound of <paramref name="source"/>.</summary>
    public void Stop(AudioSource source)
    {
        foreach (var p in _playing)
        {
            if (p.Source == source)
                p.Voice.Stop();
        }
        _playing.RemoveAll(p => p.Source == source);
    }

    public void StopAll()
    {
        foreach (var p in _playing)
            p.Voice.Stop();
        _playing.Clear();
    }

    public void RefreshVolumes()
    {
        foreach (var p in _playing)
        {
            var volume = VolumeOf(p.Source, p.Scale);
            p.Voice.Volume = volume;
            if (volume > 0 && !p.WasHeard)
                p.Heard(volume);
            else if (volume <= 0)
                p.Silenced();
        }
    }

    protected internal override void Animate(float delta, float unscaledDelta)
    {
        _playing.RemoveAll(static p => !p.Voice.IsPlaying);
        RefreshVolumes();
    }

    protected internal override void OnEngineReset()
    {
        StopAll();
        Sound.ClearPlayed();
    }

    private static float VolumeOf(AudioSource source, float scale)
    {
        if (Sound.Muted || source.Mute || source.IsDestroyed || (source.Channel == AudioChannel.Music && Sound.MusicMuted))
            return 0f;
        return Math.Clamp(source.Volume, 0f, 1f) * Math.Clamp(scale, 0f, 1f) * Sound.Volume;
    }

    private sealed class Playing(AudioSource source, IAudioVoice voice, AudioClip clip, float scale, bool loop, bool oneShot)
    {
        public AudioSource Source { get; } = source;

        public IAudioVoice Voice { get; } = voice;

        public float Scale { get; } = scale;

        public bool WasHeard { get; private set; }

        /// <summary>Records the sound as started, once: when it starts audibly, or when a silent loop first becomes audible.</summary>
        public void Heard(float volume)
        {
            WasHeard = true;
            Sound.Record(new PlayedSound(clip.Name, clip.AssetPath, Source.Name, volume, loop, oneShot, Time.FrameCount));
        }

        /// <summary>A loop that goes silent is recorded again when it comes back; a sound played once is recorded once.</summary>
        public void Silenced()
        {
            if (loop)
                WasHeard = false;
        }
    }
}
