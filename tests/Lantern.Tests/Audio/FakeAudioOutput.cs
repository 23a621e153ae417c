using Lantern.Assets;
using Lantern.Audio;

namespace Lantern.Tests.Audio;

/// <summary>An output that keeps every voice it started, with the volumes it was given, and can refuse to play.</summary>
public sealed class FakeAudioOutput : IAudioOutput
{
    public List<FakeVoice> Voices { get; } = new();

    /// <summary>When true, Start answers null, as an output without a device does.</summary>
    public bool NoDevice { get; set; }

    public IAudioVoice? Start(AudioClip clip, float volume, bool loop)
    {
        if (NoDevice)
            return null;
        var voice = new FakeVoice(clip.Name, loop, volume);
        Voices.Add(voice);
        return voice;
    }

    public sealed class FakeVoice(string clip, bool loop, float volume) : IAudioVoice
    {
        public string Clip { get; } = clip;

        public bool Loop { get; } = loop;

        public float StartVolume { get; } = volume;

        public float CurrentVolume { get; private set; } = volume;

        public bool Stopped { get; private set; }

        /// <summary>Ends the sound as if it had played to its end.</summary>
        public bool Ended { get; set; }

        public bool IsPlaying => !Stopped && !Ended;

        public float Volume { set => CurrentVolume = value; }

        public void Stop() => Stopped = true;
    }
}
